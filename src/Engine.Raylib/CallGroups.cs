namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Which of a camera's opaque batches share one instanced call. The batches come smallest first, the order in which
/// the depth test rejects the ground's hidden pixels before they are shaded; the ground and the other big batches must
/// keep their place at the end of it, while the order among the small props costs next to nothing. So a later batch of
/// the same mesh and look (colours aside: each copy carries its own tint) joins the call of an earlier one when it is
/// small itself, or at most <see cref="Factor"/> times the earlier one's reach. The copies are depth-tested and opaque,
/// so drawing them in another order gives the same picture, but where two surfaces lie at the very same depth.
/// </summary>
internal static class CallGroups
{
    /// <summary>A batch whose largest copy reaches at most this far (the squared half-diagonal of its world bounds) is small.</summary>
    public const float Small = 1f;

    /// <summary>How much larger (in squared half-diagonal) a batch may be than the first of the call it joins.</summary>
    public const float Factor = 4f;

    /// <summary>
    /// Groups batches <c>0 .. reach.Length - 1</c>, given smallest first by <paramref name="reach"/>, into calls:
    /// <paramref name="order"/> gets every batch once, call after call, each call's first batch first and the rest in
    /// their own order; <paramref name="ends"/> gets where each call ends in <paramref name="order"/>. Returns the number
    /// of calls. <paramref name="joins"/> tells whether a later batch may be drawn in an earlier one's call.
    /// </summary>
    public static int Plan(ReadOnlySpan<float> reach, Func<int, int, bool> joins, Span<bool> taken, Span<int> order, Span<int> ends)
    {
        int n = reach.Length;
        taken[..n].Clear();
        int placed = 0, calls = 0;
        for (int i = 0; i < n; i++)
        {
            if (taken[i]) continue;
            order[placed++] = i;
            float limit = MathF.Max(Small, reach[i] * Factor);
            for (int j = i + 1; j < n && reach[j] <= limit; j++)
            {
                if (taken[j] || !joins(i, j)) continue;
                taken[j] = true;
                order[placed++] = j;
            }
            ends[calls++] = placed;
        }
        return calls;
    }
}
