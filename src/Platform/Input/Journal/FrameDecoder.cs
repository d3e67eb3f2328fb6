/*
 * Rebuilds recorded input frame by frame, where a frame carries only what changed since the one
 * before. Decode reads a flag byte, then the parts it announces in a fixed order, into fields that
 * outlive the call; Fill copies the result into an InputState. Frames must therefore be decoded in
 * order on one instance. A Decode that throws can leave a frame half applied, so later frames
 * would build on a wrong state.
 */
namespace Stackfort.Platform;

/// <summary>Reads frames written by <see cref="FrameEncoder"/> back into the input they were made from.</summary>
internal sealed class FrameDecoder
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    /// <summary>
    /// Times and positions are kept as raw float bits, so an integer difference restores the exact
    /// value: the bits of 1.0 plus 1 give the next larger float.
    /// </summary>
    private uint _dtBits;
    private long _dtTicks;
    private uint _xBits;
    private uint _yBits;
    private bool _held;

    public float Dt => BitConverter.UInt32BitsToSingle(_dtBits);
    public Vec2 Position => new(BitConverter.UInt32BitsToSingle(_xBits), BitConverter.UInt32BitsToSingle(_yBits));
    public bool Held => _held;
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public bool Secondary { get; private set; }
    public float WheelDelta { get; private set; }
    public bool Focused { get; private set; } = true;
    public List<char> Typed { get; } = new();

    public bool IsDown(Key k) => _keys[(int)k];

    /// <summary>Reads one frame; throws <see cref="InvalidDataException"/> for bytes no encoder writes.</summary>
    public void Decode(ref JournalSpan s)
    {
        byte flags = s.ReadByte();
        if ((flags & JournalFormat.DtChanged) != 0 && (flags & JournalFormat.DtInTicks) != 0) throw new InvalidDataException("a frame has two times");

        if ((flags & JournalFormat.DtChanged) != 0)
        {
            _dtBits = Apply(_dtBits, s.ReadVarInt());
            // A time given as bits restarts the tick count, so the next tick difference counts
            // from 0.
            _dtTicks = 0;
        }
        else if ((flags & JournalFormat.DtInTicks) != 0)
        {
            long ticks = _dtTicks + s.ReadVarInt();
            if (ticks < 0 || ticks > JournalFormat.TicksPerSecond) throw new InvalidDataException($"a frame lasts {ticks} ticks");
            _dtTicks = ticks;
            _dtBits = BitConverter.SingleToUInt32Bits(ticks / JournalFormat.TicksPerSecond);
        }
        float dt = Dt;
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(dt >= 0f && dt <= 1f)) throw new InvalidDataException($"a frame lasts {dt} s");
        if ((flags & JournalFormat.PositionChanged) != 0)
        {
            _xBits = Apply(_xBits, s.ReadVarInt());
            _yBits = Apply(_yBits, s.ReadVarInt());
            if (!float.IsFinite(Position.X) || !float.IsFinite(Position.Y)) throw new InvalidDataException("the pointer is at no number");
        }

        // These last one frame and are cleared even without a Buttons flag; _held keeps its value
        // until a button byte changes it.
        WentDown = WentUp = Secondary = false;
        if ((flags & JournalFormat.Buttons) != 0)
        {
            byte buttons = s.ReadByte();
            if (buttons > 0x0F) throw new InvalidDataException($"a frame has the unknown buttons {buttons:x2}");
            _held = (buttons & JournalFormat.HeldBit) != 0;
            WentDown = (buttons & JournalFormat.WentDownBit) != 0;
            WentUp = (buttons & JournalFormat.WentUpBit) != 0;
            Secondary = (buttons & JournalFormat.SecondaryBit) != 0;
        }

        WheelDelta = 0;
        if ((flags & JournalFormat.Wheel) != 0)
        {
            WheelDelta = s.ReadFloat();
            if (!float.IsFinite(WheelDelta)) throw new InvalidDataException("the wheel turned by no number");
        }

        if ((flags & JournalFormat.Keys) != 0)
        {
            int count = s.ReadCount(_keys.Length);
            for (int i = 0; i < count; i++)
            {
                byte k = s.ReadByte();
                if (k == 0 || k >= _keys.Length) throw new InvalidDataException($"there is no key {k}");
                // The list names keys that changed, not keys that are down: a key listed in frames
                // 3 and 7 is down from 3 through 6.
                _keys[k] = !_keys[k];
            }
        }

        Typed.Clear();
        if ((flags & JournalFormat.Typed) != 0)
        {
            int count = s.ReadCount(JournalFormat.MaxTypedPerFrame);
            for (int i = 0; i < count; i++)
            {
                ulong c = s.ReadVarUInt();
                if (c > char.MaxValue) throw new InvalidDataException($"{c} is not a character");
                Typed.Add((char)c);
            }
        }

        if ((flags & JournalFormat.FocusToggled) != 0) Focused = !Focused;
    }

    /// <summary>Puts the frame into the world's input state, as a live source would.</summary>
    public void Fill(InputState state)
    {
        state.PointerPosition = Position;
        state.PointerHeld = _held;
        state.PointerWentDown = WentDown;
        state.PointerWentUp = WentUp;
        state.SecondaryWentDown = Secondary;
        state.WheelDelta = WheelDelta;
        for (int k = 1; k < _keys.Length; k++) state.SetKey((Key)k, _keys[k]);
        // Appends, so the state's list must have been emptied first, as InputState.BeginFrame
        // does.
        state.TypedChars.AddRange(Typed);
    }

    private static uint Apply(uint bits, long delta)
    {
        // The sum is a long, so leaving the uint range shows before the cast: bits 5 with delta -6
        // give -1 and throw instead of wrapping.
        long v = bits + delta;
        if (v < 0 || v > uint.MaxValue) throw new InvalidDataException("a change runs outside its number");
        return (uint)v;
    }
}
