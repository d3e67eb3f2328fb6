namespace Stackfort.Platform;

/// <summary>
/// The layout of a match journal. A file is a header record, then frame blocks, then (when the game quit
/// cleanly) an end record. Every record carries a CRC-32 of its bytes, so damage is found where it is and a
/// reader can play everything before it.
/// <code>
/// file    = magic "SFRJ", format byte, header, { frames }, [ end ]
/// header  = u32 length, payload, u32 crc(payload)
/// frames  = 'F', varint first frame, varint frame count, varint length, payload, u32 crc(from 'F' on)
/// end     = 'E', varint total frames, u32 crc(from 'E' on)
/// frame   = flags byte, then the fields its flags name, each a change from the frame before:
///           dt (zigzag varint of the float's bit delta, or of the change in 1/65,536 s ticks), pointer
///           position (two bit deltas),
///           buttons byte (held, went down, went up, secondary), wheel (f32), key toggles (varint count, key
///           bytes), typed characters (varint count, varint UTF-16 units), focus toggle (no data)
/// </code>
/// </summary>
internal static class JournalFormat
{
    public static ReadOnlySpan<byte> Magic => "SFRJ"u8;

    public const byte FormatVersion = 1;

    public const byte FramesTag = (byte)'F';
    public const byte EndTag = (byte)'E';

    /// <summary>A block is sealed after this many frames (five seconds at 60 frames a second) or at a scene change.</summary>
    public const int FramesPerBlock = 300;

    /// <summary>A block or header claiming more than this is damage, not data.</summary>
    public const int MaxRecordLength = 16 << 20;

    /// <summary>No frame has more typed characters than this; more is damage.</summary>
    public const int MaxTypedPerFrame = 4096;

    public const byte DtChanged = 0x01;
    public const byte PositionChanged = 0x02;
    public const byte Buttons = 0x04;
    public const byte Wheel = 0x08;
    public const byte Keys = 0x10;
    public const byte Typed = 0x20;
    public const byte FocusToggled = 0x40;
    public const byte DtInTicks = 0x80;

    /// <summary>Frame times that are whole ticks of 1/65,536 s (the window's are) are kept as a change in ticks: a byte.</summary>
    public const float TicksPerSecond = 65536f;

    public const byte HeldBit = 0x01;
    public const byte WentDownBit = 0x02;
    public const byte WentUpBit = 0x04;
    public const byte SecondaryBit = 0x08;
}
