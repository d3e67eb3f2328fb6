/*
 * Turns one frame of input into a flags byte followed by the fields those flags name, in a fixed
 * order, skipping what did not change. The private fields hold the previous frame's values and
 * nothing resets them, even when JournalWriter seals a block, so frames decode properly only in
 * sequence from the first. JournalWriter.Record calls Encode once per frame.
 */
namespace Stackfort.Platform;

/// <summary>
/// Writes each frame's input as the change from the frame before, so an idle frame at a steady frame rate is one
/// byte. Floats are kept bit for bit: a replay must see exactly the numbers the match saw.
/// </summary>
internal sealed class FrameEncoder
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private uint _dtBits;
    private long _dtTicks;
    private uint _xBits;
    private uint _yBits;
    private bool _held;
    /// <summary>
    /// Starts true, so a run that begins focused writes no toggle; a decoder has to start from the
    /// same value.
    /// </summary>
    private bool _focused = true;

    public void Encode(JournalBuffer b, InputState state, float dt, bool focused)
    {
        // The flags are known only after the fields are written, so a zero holds their place until
        // Patch. An index stays valid if the buffer grows meanwhile.
        int flagsAt = b.Length;
        b.WriteByte(0);
        byte flags = 0;

        uint dtBits = BitConverter.SingleToUInt32Bits(dt);
        if (dtBits != _dtBits)
        {
            float ticks = dt * JournalFormat.TicksPerSecond;
            // NaN, negative, fractional and huge times fail this test and are written as bit
            // deltas instead. Going from 1092 to 1093 ticks writes a delta of 1, one byte.
            if (ticks == MathF.Floor(ticks) && ticks >= 0 && ticks < 1e7f)
            {
                flags |= JournalFormat.DtInTicks;
                b.WriteVarInt((long)ticks - _dtTicks);
                _dtTicks = (long)ticks;
            }
            else
            {
                flags |= JournalFormat.DtChanged;
                b.WriteVarInt((long)dtBits - _dtBits);
                // The next whole-tick time is then written as a change from zero.
                _dtTicks = 0;
            }
            _dtBits = dtBits;
        }

        uint x = BitConverter.SingleToUInt32Bits(state.PointerPosition.X), y = BitConverter.SingleToUInt32Bits(state.PointerPosition.Y);
        if (x != _xBits || y != _yBits)
        {
            flags |= JournalFormat.PositionChanged;
            // Widening to long lets the difference go negative instead of wrapping.
            b.WriteVarInt((long)x - _xBits);
            b.WriteVarInt((long)y - _yBits);
            _xBits = x;
            _yBits = y;
        }

        // A press and release inside one frame leaves the held state equal, so the edges are
        // tested too.
        if (state.PointerHeld != _held || state.PointerWentDown || state.PointerWentUp || state.SecondaryWentDown)
        {
            flags |= JournalFormat.Buttons;
            byte buttons = 0;
            if (state.PointerHeld) buttons |= JournalFormat.HeldBit;
            if (state.PointerWentDown) buttons |= JournalFormat.WentDownBit;
            if (state.PointerWentUp) buttons |= JournalFormat.WentUpBit;
            if (state.SecondaryWentDown) buttons |= JournalFormat.SecondaryBit;
            b.WriteByte(buttons);
            _held = state.PointerHeld;
        }

        if (state.WheelDelta != 0)
        {
            flags |= JournalFormat.Wheel;
            b.WriteFloat(state.WheelDelta);
        }

        int changed = 0;
        // The count goes before the key bytes, hence one pass to count and another to write. Index
        // 0 is never compared.
        for (int k = 1; k < _keys.Length; k++)
            if (state.GetKey((Key)k) != _keys[k]) changed++;
        if (changed > 0)
        {
            flags |= JournalFormat.Keys;
            b.WriteVarUInt((ulong)changed);
            for (int k = 1; k < _keys.Length; k++)
            {
                bool down = state.GetKey((Key)k);
                if (down == _keys[k]) continue;
                // Only the key is written, not its direction: the reader flips its own copy.
                b.WriteByte((byte)k);
                _keys[k] = down;
            }
        }

        List<char> typed = state.TypedChars;
        if (typed.Count > 0)
        {
            flags |= JournalFormat.Typed;
            int count = Math.Min(typed.Count, JournalFormat.MaxTypedPerFrame);
            b.WriteVarUInt((ulong)count);
            for (int i = 0; i < count; i++) b.WriteVarUInt(typed[i]);
        }

        if (focused != _focused)
        {
            flags |= JournalFormat.FocusToggled;
            _focused = focused;
        }

        b.Patch(flagsAt, flags);
    }
}
