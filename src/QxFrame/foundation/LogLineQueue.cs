using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace QxFrame;

/// <summary>One logged line as the caller left it: its text and what its stamp is made of.</summary>
internal readonly struct LogLine(string text, long utcTicks, float seconds, int number, bool mainThread, CultureInfo culture)
{
    public readonly string Text = text;
    /// <summary>The UTC time of the call, for the "[HH:mm:ss]" prefix and the file's name and date.</summary>
    public readonly long UtcTicks = utcTicks;
    public readonly float Seconds = seconds;
    /// <summary>The frame number on the main thread, the thread's id elsewhere.</summary>
    public readonly int Number = number;
    public readonly bool MainThread = mainThread;
    /// <summary>The caller's culture, which formats the seconds.</summary>
    public readonly CultureInfo Culture = culture;
}

/// <summary>
/// A bounded queue of lines, safe for any number of threads that add and one that takes at a time (the holder of the
/// channel's lock). Adding takes no lock and allocates nothing: each slot carries a sequence number that says whether it
/// is free for the position a producer claimed, or filled for the position the consumer reads next. Lines of one thread
/// come out in the order that thread added them.
/// </summary>
internal sealed class LogLineQueue
{
    // A cache line each: producers on other cores fill neighbouring slots at the same moment.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct Slot
    {
        public long Sequence;
        public LogLine Line;
    }

    // Producers contend for the tail; it sits on a cache line of its own, away from the consumer's head.
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct PaddedPosition
    {
        [FieldOffset(64)] public long Value;
    }

    private readonly Slot[] _slots;
    private readonly long _mask;
    private PaddedPosition _tail;
    private long _head;

    /// <param name="capacity">The number of lines it holds; rounded up to a power of two.</param>
    public LogLineQueue(int capacity)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, capacity));
        _slots = new Slot[size];
        _mask = size - 1;
        for (int i = 0; i < size; i++)
            _slots[i].Sequence = i;
    }

    public int Capacity => _slots.Length;

    /// <summary>Adds a line; false when the queue is full.</summary>
    public bool TryEnqueue(in LogLine line)
    {
        while (true)
        {
            long position = Volatile.Read(ref _tail.Value);
            ref Slot slot = ref _slots[position & _mask];
            long diff = Volatile.Read(ref slot.Sequence) - position;
            if (diff == 0)
            {
                if (Interlocked.CompareExchange(ref _tail.Value, position + 1, position) == position)
                {
                    slot.Line = line;
                    Volatile.Write(ref slot.Sequence, position + 1);
                    return true;
                }
            }
            else if (diff < 0)
            {
                return false; // the slot still holds a line a lap behind
            }
            // Another producer took this position first: try the next one.
        }
    }

    /// <summary>The oldest line, left in place until <see cref="Advance"/>; consumer only.</summary>
    public bool TryPeek(out LogLine line)
    {
        ref Slot slot = ref _slots[_head & _mask];
        if (Volatile.Read(ref slot.Sequence) != _head + 1)
        {
            line = default;
            return false;
        }
        line = slot.Line;
        return true;
    }

    /// <summary>Frees the oldest line's slot for producers; consumer only, after a successful <see cref="TryPeek"/>.</summary>
    public void Advance()
    {
        ref Slot slot = ref _slots[_head & _mask];
        slot.Line = default;
        Volatile.Write(ref slot.Sequence, _head + _mask + 1);
        _head++;
    }

    /// <summary>Whether no added line is waiting (a line still being added counts once it is complete).</summary>
    public bool IsEmpty => Volatile.Read(ref _slots[Volatile.Read(ref _head) & _mask].Sequence) != Volatile.Read(ref _head) + 1;
}
