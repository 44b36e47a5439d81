using System.IO.Compression;
using Engine.Archives;

namespace QxPlugins.BsDiff;

// Making patches: bsdiff 4.0's suffix sort, match search and scoring, with the blocks streamed from the triples.
public static partial class BinaryPatchUtility
{
    // One control triple with where its bytes come from, so the diff and extra blocks can be written after the control
    // block without holding them in memory.
    private readonly record struct Triple(int NewStart, int OldStart, int DiffLength, int ExtraLength, long Seek);

    /// <summary>
    /// Writes a patch that turns <paramref name="oldData"/> into <paramref name="newData"/> into <paramref name="output"/>,
    /// from its current position; the stream is left positioned at the patch's end. Debian's <c>bspatch</c> applies it.
    /// </summary>
    /// <remarks>Memory: about eight bytes per old byte for the suffix array and its ranks, beside the two inputs.</remarks>
    /// <exception cref="ArgumentNullException">An argument is missing.</exception>
    /// <exception cref="ArgumentException">"Output stream must be seekable." or "Output stream must be writable."; an
    /// old file of 2 GiB or more.</exception>
    public static void Create(byte[] oldData, byte[] newData, Stream output)
    {
        ArgumentNullException.ThrowIfNull(oldData);
        ArgumentNullException.ThrowIfNull(newData);
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanSeek)
            throw new ArgumentException("Output stream must be seekable.", nameof(output));
        if (!output.CanWrite)
            throw new ArgumentException("Output stream must be writable.", nameof(output));
        if (oldData.Length >= int.MaxValue - 1)
            throw new ArgumentException("The old file must be smaller than 2 GiB.", nameof(oldData));

        long start = output.Position;
        Span<byte> header = stackalloc byte[HeaderSize];
        header.Clear();
        Magic.CopyTo(header);
        WriteInt64(newData.Length, header[24..]);
        output.Write(header);

        List<Triple> triples = Diff(oldData, newData, SuffixSort(oldData));

        long controlStart = output.Position;
        using (var bz = new BZip2Stream(output, CompressionMode.Compress, leaveOpen: true))
        {
            byte[] buffer = new byte[24 * 2048];
            int used = 0;
            foreach (Triple t in triples)
            {
                WriteInt64(t.DiffLength, buffer.AsSpan(used));
                WriteInt64(t.ExtraLength, buffer.AsSpan(used + 8));
                WriteInt64(t.Seek, buffer.AsSpan(used + 16));
                used += 24;
                if (used == buffer.Length)
                {
                    bz.Write(buffer, 0, used);
                    used = 0;
                }
            }
            bz.Write(buffer, 0, used);
        }

        long diffStart = output.Position;
        using (var bz = new BZip2Stream(output, CompressionMode.Compress, leaveOpen: true))
        {
            byte[] piece = new byte[Math.Min(PieceSize, Math.Max(newData.Length, 1))];
            foreach (Triple t in triples)
            {
                for (int done = 0; done < t.DiffLength;)
                {
                    int n = Math.Min(t.DiffLength - done, piece.Length);
                    SubtractBytes(piece.AsSpan(0, n), newData.AsSpan(t.NewStart + done, n), oldData.AsSpan(t.OldStart + done, n));
                    bz.Write(piece, 0, n);
                    done += n;
                }
            }
        }

        long extraStart = output.Position;
        using (var bz = new BZip2Stream(output, CompressionMode.Compress, leaveOpen: true))
        {
            foreach (Triple t in triples)
                if (t.ExtraLength > 0)
                    bz.Write(newData, t.NewStart + t.DiffLength, t.ExtraLength);
        }

        long end = output.Position;
        WriteInt64(diffStart - controlStart, header[8..]);
        WriteInt64(extraStart - diffStart, header[16..]);
        output.Position = start;
        output.Write(header);
        output.Position = end;
        output.Flush();
    }

    #region Matching

    private static List<Triple> Diff(byte[] old, byte[] @new, int[] I)
    {
        var triples = new List<Triple>();
        int oldSize = old.Length, newSize = @new.Length;
        int scan = 0, len = 0, pos = 0;
        int lastScan = 0, lastPos = 0;
        long lastOffset = 0;
        while (scan < newSize)
        {
            long oldScore = 0;
            int scsc;
            for (scsc = scan += len; scan < newSize; scan++)
            {
                len = Search(I, old, @new.AsSpan(scan), 0, oldSize, out pos);
                for (; scsc < scan + len; scsc++)
                {
                    long o = scsc + lastOffset;
                    if (o >= 0 && o < oldSize && old[o] == @new[scsc])
                        oldScore++;
                }
                if ((len == oldScore && len != 0) || len > oldScore + 8)
                    break;
                long at = scan + lastOffset;
                if (at >= 0 && at < oldSize && old[at] == @new[scan])
                    oldScore--;
            }

            if (len != oldScore || scan == newSize)
            {
                // How far the last match extends forward.
                long s = 0, sf = 0;
                int lenf = 0;
                for (int i = 0; lastScan + i < scan && lastPos + i < oldSize;)
                {
                    if (old[lastPos + i] == @new[lastScan + i])
                        s++;
                    i++;
                    if (s * 2 - i > sf * 2 - lenf)
                    {
                        sf = s;
                        lenf = i;
                    }
                }

                // How far the new match extends backward.
                int lenb = 0;
                if (scan < newSize)
                {
                    s = 0;
                    long sb = 0;
                    for (int i = 1; scan >= lastScan + i && pos >= i; i++)
                    {
                        if (old[pos - i] == @new[scan - i])
                            s++;
                        if (s * 2 - i > sb * 2 - lenb)
                        {
                            sb = s;
                            lenb = i;
                        }
                    }
                }

                // Where the two overlap, split them where the forward one agrees best against the backward one.
                if (lastScan + lenf > scan - lenb)
                {
                    int overlap = lastScan + lenf - (scan - lenb);
                    s = 0;
                    long ss = 0;
                    int lens = 0;
                    for (int i = 0; i < overlap; i++)
                    {
                        if (@new[lastScan + lenf - overlap + i] == old[lastPos + lenf - overlap + i])
                            s++;
                        if (@new[scan - lenb + i] == old[pos - lenb + i])
                            s--;
                        if (s > ss)
                        {
                            ss = s;
                            lens = i + 1;
                        }
                    }
                    lenf += lens - overlap;
                    lenb -= lens;
                }

                int extraLength = scan - lenb - (lastScan + lenf);
                long seek = (long)(pos - lenb) - (lastPos + lenf);
                triples.Add(new Triple(lastScan, lastPos, lenf, extraLength, seek));

                lastScan = scan - lenb;
                lastPos = pos - lenb;
                lastOffset = (long)pos - scan;
            }
        }
        return triples;
    }

    // The longest match of a prefix of newTail among the old file's suffixes between ranks st and en.
    private static int Search(int[] I, byte[] old, ReadOnlySpan<byte> newTail, int st, int en, out int pos)
    {
        while (en - st >= 2)
        {
            int x = st + (en - st) / 2;
            int at = I[x];
            int n = Math.Min(old.Length - at, newTail.Length);
            if (old.AsSpan(at, n).SequenceCompareTo(newTail[..n]) < 0)
                st = x;
            else
                en = x;
        }
        int a = old.AsSpan(I[st]).CommonPrefixLength(newTail);
        int b = old.AsSpan(I[en]).CommonPrefixLength(newTail);
        if (a > b)
        {
            pos = I[st];
            return a;
        }
        pos = I[en];
        return b;
    }

    #endregion

    #region Suffix sort

    /// <summary>
    /// The suffix array of <paramref name="old"/> (oldSize + 1 entries, the empty suffix first) by Larsson and Sadakane's
    /// doubling sort, as bsdiff 4.0 builds it.
    /// </summary>
    internal static int[] SuffixSort(byte[] old)
    {
        int oldSize = old.Length;
        int[] I = new int[oldSize + 1];
        int[] V = new int[oldSize + 1];
        Span<int> buckets = stackalloc int[256];
        buckets.Clear();
        foreach (byte b in old)
            buckets[b]++;
        for (int i = 1; i < 256; i++)
            buckets[i] += buckets[i - 1];
        for (int i = 255; i > 0; i--)
            buckets[i] = buckets[i - 1];
        buckets[0] = 0;

        for (int i = 0; i < oldSize; i++)
            I[++buckets[old[i]]] = i;
        I[0] = oldSize;
        for (int i = 0; i < oldSize; i++)
            V[i] = buckets[old[i]];
        V[oldSize] = 0;
        for (int i = 1; i < 256; i++)
            if (buckets[i] == buckets[i - 1] + 1)
                I[buckets[i]] = -1;
        I[0] = -1;

        var pending = new Stack<(int A, int B, bool Mark)>();
        for (int h = 1; I[0] != -(oldSize + 1); h += h)
        {
            int len = 0, i = 0;
            while (i < oldSize + 1)
            {
                if (I[i] < 0)
                {
                    len -= I[i];
                    i -= I[i];
                }
                else
                {
                    if (len != 0)
                        I[i - len] = -len;
                    len = V[I[i]] + 1 - i;
                    Split(I, V, i, len, h, pending);
                    i += len;
                    len = 0;
                }
            }
            if (len != 0)
                I[i - len] = -len;
        }

        for (int i = 0; i < oldSize + 1; i++)
            I[V[i]] = i;
        return I;
    }

    // Sorts the group [start, start + len) by the rank h places on. bsdiff recurses into the smaller keys, marks the equal
    // keys, then recurses into the larger; an explicit stack keeps that order without a call depth that data can drive.
    private static void Split(int[] I, int[] V, int start0, int len0, int h, Stack<(int A, int B, bool Mark)> pending)
    {
        pending.Push((start0, len0, false));
        while (pending.TryPop(out var task))
        {
            if (task.Mark)
            {
                int lo = task.A, hi = task.B;
                for (int i = lo; i < hi; i++)
                    V[I[i]] = hi - 1;
                if (lo == hi - 1)
                    I[lo] = -1;
                continue;
            }

            int start = task.A, len = task.B, end = start + len;
            if (len < 16)
            {
                SelectionSplit(I, V, start, end, h);
                continue;
            }

            int x = V[I[start + len / 2] + h];
            int jj = 0, kk = 0;
            for (int i = start; i < end; i++)
            {
                int v = V[I[i] + h];
                if (v < x)
                    jj++;
                else if (v == x)
                    kk++;
            }
            jj += start;
            kk += jj;

            int p = start, j = 0, k = 0;
            while (p < jj)
            {
                int v = V[I[p] + h];
                if (v < x)
                {
                    p++;
                }
                else if (v == x)
                {
                    (I[p], I[jj + j]) = (I[jj + j], I[p]);
                    j++;
                }
                else
                {
                    (I[p], I[kk + k]) = (I[kk + k], I[p]);
                    k++;
                }
            }
            while (jj + j < kk)
            {
                if (V[I[jj + j] + h] == x)
                {
                    j++;
                }
                else
                {
                    (I[jj + j], I[kk + k]) = (I[kk + k], I[jj + j]);
                    k++;
                }
            }

            if (end > kk)
                pending.Push((kk, end - kk, false));
            pending.Push((jj, kk, true));
            if (jj > start)
                pending.Push((start, jj - start, false));
        }
    }

    private static void SelectionSplit(int[] I, int[] V, int start, int end, int h)
    {
        int j;
        for (int k = start; k < end; k += j)
        {
            j = 1;
            int x = V[I[k] + h];
            for (int i = 1; k + i < end; i++)
            {
                int v = V[I[k + i] + h];
                if (v < x)
                {
                    x = v;
                    j = 0;
                }
                if (v == x)
                {
                    (I[k + j], I[k + i]) = (I[k + i], I[k + j]);
                    j++;
                }
            }
            for (int i = 0; i < j; i++)
                V[I[k + i]] = k + j - 1;
            if (j == 1)
                I[k] = -1;
        }
    }

    #endregion
}
