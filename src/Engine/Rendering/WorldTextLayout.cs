using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Keeps floating world texts legible: their on-screen size stays within bounds however near or far
/// they are, they stay whole inside the screen, and they make way for each other instead of stacking.
/// </summary>
public static class WorldTextLayout
{
    /// <summary>Space left between two labels and between a label and the screen's edge, in canvas units.</summary>
    public const float Gap = 8f;

    /// <summary>
    /// The on-screen height, in canvas units, of something <paramref name="worldSize"/> world units tall
    /// at <paramref name="depth"/>, held between <paramref name="min"/> and <paramref name="max"/>.
    /// </summary>
    public static float ScreenSize(float worldSize, float depth, float tanHalfFov, float canvasHeight, float min, float max)
    {
        float natural = worldSize * canvasHeight / (2f * MathF.Max(depth, 1e-4f) * MathF.Max(tanHalfFov, 1e-4f));
        return Math.Clamp(natural, min, MathF.Max(min, max));
    }

    /// <summary>
    /// Moves the labels so that none leaves <paramref name="area"/> and none covers another. Nearer
    /// labels are placed first and keep their spot; a later one moves up past what it meets (down,
    /// once the top is reached). A label just off the screen is pulled in (a kill at arm's length
    /// projects below it and rises past the top); one more than a screen away is dropped, as its
    /// place is nowhere near the view. The list ends sorted nearest first. Allocates nothing.
    /// </summary>
    public static void Resolve(List<WorldLabel> labels, Vector2 area)
    {
        for (int i = labels.Count - 1; i >= 0; i--)
        {
            var r = labels[i].rect;
            if (r.xMax <= -area.x || r.yMax <= -area.y || r.xMin >= 2f * area.x || r.yMin >= 2f * area.y) labels.RemoveAt(i);
        }
        SortNearestFirst(labels);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var r = Inside(label.rect, area);
            float step = 1f;
            // Each move clears one label, so twice the count of placed ones settles it or gives up.
            for (int tries = 0; tries < 2 * i + 2; tries++)
            {
                int hit = FirstOverlap(labels, i, r);
                if (hit < 0) break;
                var other = labels[hit].rect;
                r.y = step > 0f ? other.yMax + Gap : other.yMin - Gap - r.height;
                if (step > 0f && r.yMax > area.y - Gap)
                {
                    // No room above: go back and look below instead.
                    step = -1f;
                    r = Inside(label.rect, area);
                    r.y = other.yMin - Gap - r.height;
                }
                r = Inside(r, area);
            }
            label.rect = r;
            labels[i] = label;
        }
    }

    private static int FirstOverlap(List<WorldLabel> labels, int count, Rect r)
    {
        var padded = new Rect(r.x - Gap * 0.5f, r.y - Gap * 0.5f, r.width + Gap, r.height + Gap);
        for (int j = 0; j < count; j++)
            if (padded.Overlaps(labels[j].rect)) return j;
        return -1;
    }

    /// <summary>The rect moved (not resized) to lie inside the area; one wider than the area is centred.</summary>
    private static Rect Inside(Rect r, Vector2 area)
    {
        r.x = r.width + 2f * Gap >= area.x ? (area.x - r.width) * 0.5f : Math.Clamp(r.x, Gap, area.x - Gap - r.width);
        r.y = r.height + 2f * Gap >= area.y ? (area.y - r.height) * 0.5f : Math.Clamp(r.y, Gap, area.y - Gap - r.height);
        return r;
    }

    private static void SortNearestFirst(List<WorldLabel> labels)
    {
        for (int i = 1; i < labels.Count; i++)
        {
            var item = labels[i];
            int j = i - 1;
            while (j >= 0 && labels[j].depth > item.depth)
            {
                labels[j + 1] = labels[j];
                j--;
            }
            labels[j + 1] = item;
        }
    }
}
