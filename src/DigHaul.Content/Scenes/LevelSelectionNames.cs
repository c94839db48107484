using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// The level buttons' names and setting colours: a band in the colour of the level's ground, with
/// its name on it, between the number and the lock, so a player sees where each job is.
/// </summary>
internal static class LevelSelectionNames
{
    /// <summary>How tall the band is, above the lock strip.</summary>
    public const float Band = 36f;

    public static void Add(GameObject button, int level, float lockStrip)
    {
        if (!LevelReader.HasBuiltIn(level))
            return;
        LevelFile file;
        try
        {
            file = LevelReader.ReadBuiltIn(level);
        }
        catch (LevelFormatException)
        {
            // A file that cannot be played says so when it is opened; the button keeps its number.
            return;
        }
        var number = button.Transform.Find("Text")!.GetComponent<RectTransform>()!;
        UiLayout.Fill(0, lockStrip + Band, 0, 0).ApplyTo(number);
        number.GetComponent<Text>()!.FontSize = 34;
        // Darker than the ground itself, so the paper-white name reads on the palest setting.
        var g = file.Setting.Ground.Select(c => c * 0.6f).ToArray();
        var band = UiBuilder.Panel("Setting", button.Transform.GetComponent<RectTransform>()!, UiLayout.At(UiAnchor.Bottom, 0, lockStrip, 96, Band), new Color(g[0], g[1], g[2]));
        band.RaycastTarget = false;
        UiBuilder.Label("Name", band, UiLayout.Fill(3, 1, 3, 1), file.Name, 14, color: Palette.Paper, bold: true, bestFit: true);
    }
}
