using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The player's comfort settings as the profile keeps them: volumes under the sound and music switches, reduced
/// motion, larger text and the colour-assist outlines. Read where they matter, so a change shows at once.
/// </summary>
public static class Comfort
{
    /// <summary>How much a press of a volume's − or + moves it, in percent.</summary>
    public const int VolumeStep = 10;

    /// <summary>How much larger the interface's texts are drawn with larger text on.</summary>
    public const float LargeTextScale = 1.2f;

    public static bool ReduceMotion => StoredKeys.ReduceMotion.Get() != 0;
    public static bool LargeText => StoredKeys.LargeText.Get() != 0;
    public static bool ColourAssist => StoredKeys.ColourAssist.Get() != 0;

    /// <summary>A volume in percent, 0 to 100 (a damaged value is held to that range).</summary>
    public static int Percent(IntKey volume) => Math.Clamp(volume.Get(), 0, 100);

    /// <summary>The sound bank's output volume: the switch times the chosen volume.</summary>
    public static float SoundOutput() => StoredKeys.Sound.Get() * Percent(StoredKeys.SoundVolume) / 100f;

    /// <summary>The music bank's output volume: the switch times the chosen volume.</summary>
    public static float MusicOutput() => StoredKeys.Music.Get() * Percent(StoredKeys.MusicVolume) / 100f;

    /// <summary>Sets both banks' outputs from the stored switches and volumes.</summary>
    public static void ApplyVolumes()
    {
        if (MusicBase.Instance != null) MusicBase.Instance.output.volume = MusicOutput();
        if (SoundBase.Instance != null) SoundBase.Instance.output.volume = SoundOutput();
    }

    /// <summary>Draws the interface's texts at the size the profile asks for.</summary>
    public static void ApplyTextSize() => World.Current.Ui.TextScale = LargeText ? LargeTextScale : 1f;

    /// <summary>Everything the settings change outside their own panel, as stored (at the profile's start and after each change).</summary>
    public static void Apply()
    {
        ApplyVolumes();
        ApplyTextSize();
    }
}
