/*
 * Registers builders for three objects under their names, so that other code can request them
 * without knowing how they are made. Registration only stores the functions; the objects are built
 * when a template is invoked. The rate prompt and the arrow are built here, the rescue popup by
 * RescueOffers.
 */
using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>The object templates the mission and level code makes by name.</summary>
internal static class MissionTemplates
{
    public static void Register(Engine engine)
    {
        // The rate prompt drops the parent it is offered, unlike the two templates below, which
        // pass theirs on.
        engine.Templates.Register(ObjectNames.Canvas_Rate_Us, _ => RateUs());
        engine.Templates.Register(ObjectNames.Canvas_Video_Prompts, RescueOffers.Build);
        engine.Templates.Register(ObjectNames.Triangle, parent => Arrow(parent));
    }

    /// <summary>The rate prompt: its canvas and ray-caster start switched off.</summary>
    private static GameObject RateUs()
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_Rate_Us, 12);
        // Added before the buttons because their click handlers are methods of this very instance.
        var check = canvas.GameObject.AddComponent<Rate_us_check>();
        check.C_RateUs = canvas;
        UiBuilder.Panel("Shade", canvas, UiLayout.Fill(), Palette.Shade);
        var box = UiBuilder.Panel("Box", canvas, UiLayout.Centered(640, 320), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -28, 600, 60), "ENJOYING DIG & HAUL?", 40, color: Palette.Amber, bold: true);
        UiBuilder.Label("Text", box, UiLayout.Centered(580, 60, 0, 20), "Tell other players what you think of it.", 26, color: Palette.Paper);
        // The three buttons are 170 wide with centres 200 apart, which leaves gaps of 30 and spans
        // -285 to 285 inside the box's 640.
        UiBuilder.Button("Button_Yes", box, UiLayout.At(UiAnchor.Bottom, -200, 36, 170, 64), "RATE", check.OnRateUs_Yes, Palette.Green, fontSize: 28, labelColor: Palette.Paper);
        UiBuilder.Button("Button_MayBe", box, UiLayout.At(UiAnchor.Bottom, 0, 36, 170, 64), "LATER", check.OnRateUs_MayBe, Palette.Paper, fontSize: 28);
        UiBuilder.Button("Button_No", box, UiLayout.At(UiAnchor.Bottom, 200, 36, 170, 64), "NO", check.OnRateUs_No, Palette.PanelLight, fontSize: 28, labelColor: Palette.Paper);
        // Only the two components are switched off; the game object stays active, so showing the
        // prompt means enabling both again. The raycaster is expected to come with the canvas from
        // UiBuilder.
        canvas.Enabled = false;
        canvas.GameObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        return canvas.GameObject;
    }

    /// <summary>The guidance arrow: a flat chevron pointing along +Z, bright so it reads against any ground.</summary>
    private static GameObject Arrow(Transform? parent)
    {
        var o = new GameObject(ObjectNames.Triangle, parent);
        var r = o.AddComponent<MeshRenderer>();
        var colour = new Color(0.3f, 1f, 0.35f);
        var b = new MeshBuilder("arrow");
        // The shaft runs from z = -0.7 to 0.1, exactly where the head's base begins.
        b.AddBox(new Vector3(0f, 0f, -0.3f), new Vector3(0.34f, 0.12f, 0.8f), colour);
        // The head is a triangle profile (z, y) turned flat: the prism's extrusion axis becomes up.
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // The quarter turn maps (x, y) to (-y, x), so the extrusion from -0.06 to 0.06 becomes the
        // same 0.12 thickness as the shaft, and the profile's ±0.45 becomes the head's width. The
        // tip stays at z = 0.75. The shaft is added before the transform is set because it already
        // lies flat.
        b.AddPrism([new Vector2(0.1f, -0.45f), new Vector2(0.1f, 0.45f), new Vector2(0.75f, 0f)], -0.06f, 0.06f, colour);
        r.Mesh = b.ToMesh();
        r.SharedMaterial = new Material("arrow", Color.White) { Unlit = true };
        return o;
    }
}
