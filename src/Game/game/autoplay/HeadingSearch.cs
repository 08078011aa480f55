using System.Numerics;

/// <summary>
/// Picks the cheapest of the bot's headings: a heading costs its lack of progress towards the target
/// plus what the hazards and chests charge for it, and the hazards' part is by far the dearer to work
/// out. That part is never negative, so a heading whose lack of progress alone already costs as much
/// as the best so far cannot win and is not weighed. The headings nearest the way to the target go
/// first, so a good one is found early; the answer is the one a plain pass in index order gives
/// (the first of equal costs, standing before any heading).
/// </summary>
internal static class HeadingSearch
{
    /// <summary>What the hazards and chests charge for a heading; never negative.</summary>
    internal interface ICosts
    {
        float Cost(Vector2 heading);
    }

    /// <summary>
    /// The index of the cheapest heading, or -1 when none is cheaper than standing at
    /// <paramref name="standCost"/>. The headings lie evenly round the circle, in order.
    /// </summary>
    public static int Cheapest<TCosts>(ReadOnlySpan<Vector2> headings, Vector2 direct, float standCost, ref TCosts costs)
        where TCosts : struct, ICosts
    {
        int count = headings.Length;
        int nearest = 0;
        float nearestProgress = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            float progress = Vector2.Dot(headings[i], direct);
            if (progress > nearestProgress)
            {
                nearestProgress = progress;
                nearest = i;
            }
        }
        float bestCost = standCost;
        int best = -1;
        // Outwards from the heading nearest the way: 0, +1, -1, +2, -2, ...
        for (int n = 0; n < count; n++)
        {
            int step = (n + 1) / 2;
            int i = (n % 2 == 1 ? nearest + step : nearest - step + count) % count;
            float progressCost = (1f - Vector2.Dot(headings[i], direct)) * 1.2f;
            // The whole cost is at least this; an equal one wins only at a lower index.
            if (progressCost > bestCost || (progressCost == bestCost && i > best))
            {
                continue;
            }
            float cost = progressCost + costs.Cost(headings[i]);
            if (cost < bestCost || (cost == bestCost && i < best))
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }
}
