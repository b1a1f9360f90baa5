namespace Tilefall.Desktop;

/// <summary>The alignment of two frames' draws: which draws the two share, equal and in the same order.</summary>
sealed partial class DamageRedraw<T>
{
    /// <summary>Scratch of <see cref="Align"/>, grown as needed and kept.</summary>
    internal sealed class Scratch
    {
        public int[] Trace = [], A = [], B = [];
        public readonly HashSet<int> InA = new(), InB = new();
    }

    /// <summary>
    /// Marks in <paramref name="keptA"/> and <paramref name="keptB"/> the draws of a longest common run of
    /// <paramref name="a"/> and <paramref name="b"/> (Myers' difference, after the shared beginning and end),
    /// comparing hashes first. False when they differ by more than <see cref="MaxEdits"/> draws.
    /// <paramref name="scratch"/> is grown as needed.
    /// </summary>
    internal static bool Align(IReadOnlyList<T> a, IReadOnlyList<T> b, IReadOnlyList<int> hashA, IReadOnlyList<int> hashB,
        bool[] keptA, bool[] keptB, Scratch scratch)
    {
        Array.Clear(keptA, 0, a.Count);
        Array.Clear(keptB, 0, b.Count);
        int start = 0, endA = a.Count, endB = b.Count;
        while (start < endA && start < endB && hashA[start] == hashB[start] && a[start].Equals(b[start]))
        {
            keptA[start] = keptB[start] = true;
            start++;
        }
        while (endA > start && endB > start && hashA[endA - 1] == hashB[endB - 1] && a[endA - 1].Equals(b[endB - 1]))
        {
            keptA[--endA] = keptB[--endB] = true;
        }
        if (endA == start || endB == start) return true;
        // A draw whose hash the other side lacks can match nothing: left out, the difference is between the
        // rest (a board sliding in changes most draws, and leaves few to align).
        scratch.InA.Clear();
        scratch.InB.Clear();
        for (int i = start; i < endA; i++) scratch.InA.Add(hashA[i]);
        for (int i = start; i < endB; i++) scratch.InB.Add(hashB[i]);
        if (scratch.A.Length < endA - start) scratch.A = new int[Math.Max(endA - start, 2 * scratch.A.Length)];
        if (scratch.B.Length < endB - start) scratch.B = new int[Math.Max(endB - start, 2 * scratch.B.Length)];
        int[] ia = scratch.A, ib = scratch.B;
        int n = 0, m = 0;
        for (int i = start; i < endA; i++)
            if (scratch.InB.Contains(hashA[i])) ia[n++] = i;
        for (int i = start; i < endB; i++)
            if (scratch.InA.Contains(hashB[i])) ib[m++] = i;
        if (n == 0 || m == 0) return true;
        int maxD = Math.Min(n + m, MaxEdits);
        // The furthest x reached on each diagonal k = x - y after d edits, every d kept for the way back: row d
        // holds diagonals -d, -d + 2, ..., d from Row(d) on.
        long need = Row(maxD + 1);
        if (scratch.Trace.Length < need) scratch.Trace = new int[need];
        int[] v = scratch.Trace;
        for (int d = 0; d <= maxD; d++)
        {
            int row = Row(d), prev = d > 0 ? Row(d - 1) : 0;
            for (int k = -d; k <= d; k += 2)
            {
                int x, at = (k + d) / 2;
                if (d == 0) x = 0;
                // prev + at - 1 is diagonal k - 1 of row d - 1, prev + at diagonal k + 1.
                else if (k == -d || (k != d && v[prev + at - 1] < v[prev + at])) x = v[prev + at];
                else x = v[prev + at - 1] + 1;
                int y = x - k;
                while (x < n && y < m && hashA[ia[x]] == hashB[ib[y]] && a[ia[x]].Equals(b[ib[y]]))
                {
                    x++;
                    y++;
                }
                v[row + at] = x;
                if (x == n && y == m)
                {
                    Back(v, d, n, m, ia, ib, keptA, keptB);
                    return true;
                }
            }
        }
        return false;
    }

    static int Row(int d) => d * (d + 1) / 2;

    static void Back(int[] v, int dEnd, int x, int y, int[] ia, int[] ib, bool[] keptA, bool[] keptB)
    {
        for (int d = dEnd; d > 0; d--)
        {
            int k = x - y, prev = Row(d - 1), at = (k + d) / 2;
            bool down = k == -d || (k != d && v[prev + at - 1] < v[prev + at]);
            int pk = down ? k + 1 : k - 1;
            int px = v[prev + (pk + d - 1) / 2], py = px - pk;
            // The edit itself: down takes b[py] in, right leaves a[px] out; what follows it are matches.
            int sx = down ? px : px + 1, sy = down ? py + 1 : py;
            while (x > sx && y > sy)
            {
                x--;
                y--;
                keptA[ia[x]] = keptB[ib[y]] = true;
            }
            x = px;
            y = py;
        }
        while (x > 0 && y > 0)
        {
            x--;
            y--;
            keptA[ia[x]] = keptB[ib[y]] = true;
        }
    }
}
