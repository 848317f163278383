using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Effects;

/// <summary>
/// Updates a set of off-screen arrows together so that they never pile up: a target gets one arrow
/// however many point at it, and where arrows would crowd the same stretch of edge only the one of
/// the nearest target shows.
/// </summary>
public static class OffscreenIndicatorCrowd
{
    /// <summary>Least distance between the centres of two shown arrows, in canvas units.</summary>
    public const float DefaultSpacing = 110f;

    // Shown arrows of the frame, nearest target first; reused so that a frame allocates nothing
    // (one list per thread, as each thread runs a game of its own).
    [ThreadStatic]
    private static List<OffscreenIndicator?>? shownOfThread;

    /// <summary>Places every arrow for this frame's camera, keeping one per target and thinning crowds.</summary>
    public static void UpdateAll(List<OffscreenIndicator> indicators, float spacing = DefaultSpacing)
    {
        var shown = shownOfThread ??= new();
        shown.Clear();
        for (int i = 0; i < indicators.Count; i++)
        {
            var indicator = indicators[i];
            if (!indicator.IsAlive()) continue;
            if (!indicator.Locate())
            {
                indicator.Apply(false);
                continue;
            }
            int at = shown.Count;
            while (at > 0 && shown[at - 1]!.targetDistance > indicator.targetDistance) at--;
            shown.Insert(at, indicator);
        }

        float minSq = spacing * spacing;
        for (int i = 0; i < shown.Count; i++)
        {
            var indicator = shown[i]!;
            bool keep = true;
            for (int j = 0; j < i && keep; j++)
            {
                var kept = shown[j];
                if (kept == null) continue;
                keep = !ReferenceEquals(kept.Target, indicator.Target) && (kept.edgePoint - indicator.edgePoint).sqrMagnitude >= minSq;
            }
            indicator.Apply(keep);
            // A hidden arrow does not push others away: the ones kept are what the player sees.
            if (!keep) shown[i] = null;
        }
        shown.Clear();
    }
}
