using System.Collections;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;

namespace Skyreach.Frame;

/// <summary>Fades a group of widgets; the caller starts the routine on one of its own components.</summary>
public static class Fade_Effect
{
    /// <summary>Moves the group's alpha from startAlpha by one full unit over duration seconds of game time, ending at endAlpha.</summary>
    public static IEnumerator FadeCanvas(CanvasGroup group, float startAlpha, float endAlpha, float duration)
    {
        var t0 = Time.time;
        var end = t0 + duration;
        group.alpha = startAlpha;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!group.IsAlive()) yield break;
            var now = Time.time;
            // A zero-length fade would divide by zero; it simply lands on the end value.
            if (now > end || duration <= 0f)
            {
                group.alpha = endAlpha;
                yield break;
            }
            var f = (now - t0) / duration;
            group.alpha = startAlpha > endAlpha ? startAlpha - f : startAlpha + f;
        }
    }
}
