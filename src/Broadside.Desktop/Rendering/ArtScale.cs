using System.Globalization;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The few resolutions the drawings and the text are made at: the letterbox's scale rounded up to the next step, so a
/// 1440p or 4K window shows pictures made for it instead of 1080p ones stretched. A step is used a little past its
/// size (a window a few pixels over 1920 wide keeps 1×); past the last step the pictures are stretched again.
/// </summary>
public static class ArtScale
{
    public static ReadOnlySpan<float> Steps => [1f, 1.5f, 2f];

    /// <summary>How far past its size a step is still used before the next one is made.</summary>
    public const float Slack = 1.05f;

    /// <summary>The step for a letterbox scale (window pixels per canvas pixel).</summary>
    public static float For(float letterboxScale)
    {
        var steps = Steps;
        for (int i = 0; i < steps.Length; i++)
            if (letterboxScale <= steps[i] * Slack) return steps[i];
        return steps[^1];
    }

    /// <summary>The step for a window (or back buffer) of this size.</summary>
    public static float For(int width, int height) => For(new Letterbox(width, height).Scale);

    /// <summary>What an art cache entry's name carries for its scale: nothing at 1×, "@150" at 1.5×.</summary>
    public static string Tag(float scale)
        => scale == 1f ? "" : "@" + ((int)MathF.Round(scale * 100f)).ToString(CultureInfo.InvariantCulture);
}
