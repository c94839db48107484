/*
 * Builds the canvas the scene loader works through: one root object carrying `Loading_Manager`,
 * with the loading, black and coming-soon panels as its children. `Build` creates the component
 * first, then hands it each piece through its fields, and returns it ready wired. The loading
 * screen is left active, while the other two are switched off once built.
 */
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>The scene loader's object: its canvas over everything, the loading, black and coming-soon screens.</summary>
internal static class Loader
{
    /// <summary>
    /// The menu's canvas uses order 0, so 100 keeps the loader in front of it.
    /// </summary>
    public const int SortingOrder = 100;

    public static Loading_Manager Build()
    {
        var canvas = UiBuilder.Canvas("Loader", SortingOrder);
        var loader = canvas.GameObject.AddComponent<Loading_Manager>();
        canvas.GameObject.AddComponent<Dont_Destroy>();

        var loading = UiBuilder.Panel("Loading_Screen", canvas, UiLayout.Fill(), Palette.Night);
        UiBuilder.Label("Title", loading, UiLayout.Centered(800, 80, 0, 60), "LOADING", 56, color: Palette.Amber, bold: true);
        UiBuilder.Panel("Bar_Back", loading, UiLayout.Centered(640, 28, 0, -20), Palette.PanelLight);
        // The bar is 8 units smaller each way than its back, which leaves a 4-unit rim, and it
        // starts at fill 0, so empty.
        loader.Loading_Bar = UiBuilder.FilledImage("Bar", loading, UiLayout.Centered(632, 20, 0, -20), Palette.Amber, FillMethod.Horizontal, 0f);
        loader.Loading_Screen = loading.GameObject;

        // Parented to the loading panel, so hiding that panel hides the tip too.
        var tips = UiBuilder.Panel("Button_Screen", loading, UiLayout.At(UiAnchor.Bottom, 0, 60, 900, 60), Palette.Shade);
        UiBuilder.Label("Tip", tips, UiLayout.Fill(12, 0, 12, 0), "Tip: the hand brake holds the excavator still while it digs.", 24, color: Palette.Paper, italic: true);
        loader.Button_Screen = tips.GameObject;

        var black = UiBuilder.Panel("Black_Screen", canvas, UiLayout.Fill(), Palette.Black);
        black.GameObject.SetActive(false);
        loader.Black_Screen = black.GameObject;

        var soon = UiBuilder.Panel("Coming_Soon", canvas, UiLayout.Fill(), Palette.Shade);
        var box = UiBuilder.Panel("Box", soon, UiLayout.Centered(720, 320), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -50, 680, 70), "COMING SOON", 48, color: Palette.Amber, bold: true);
        loader.Coming_Soon_Text = UiBuilder.Label("Text", box, UiLayout.Centered(660, 100, 0, 10), "", 28, color: Palette.Paper);
        // The handler is bound to the component added above, so the loader must exist before this
        // button does.
        UiBuilder.Button("Button_Menu", box, UiLayout.At(UiAnchor.Bottom, 0, 50, 280, 64), "MAIN MENU", loader.Close_Coming_Soon, Palette.Amber, fontSize: 28);
        soon.GameObject.SetActive(false);
        loader.Coming_Soon = soon.GameObject;
        return loader;
    }
}
