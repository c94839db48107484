/*
 * Sets up the menu's scenery in one call: light and fog, the ground and props, the parked
 * machines, then the camera. Sky, fog and ambient go into the render settings in current use,
 * while everything else becomes new game objects. Piece makes the simple props and MenuModels
 * supplies the vehicles. After that the only motion set up here is the pivot's, which carries its
 * child camera round the pit.
 */
using System.Numerics;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenes;

/// <summary>The 3D view behind the main menu: a sand pit at dusk seen by a camera that slowly circles it.</summary>
internal static class MenuBackdrop
{
    public static void Build()
    {
        var settings = RenderSettings.Current;
        settings.SkyColor = new Color(0.62f, 0.74f, 0.9f);
        settings.FogColor = new Color(0.86f, 0.8f, 0.72f);
        // The ground reaches 200 units each way, so its edges fall within the fog's range, while
        // the props and machines stand nearer than 70 and keep their colours.
        settings.FogStart = 70f;
        settings.FogEnd = 300f;
        settings.AmbientColor = new Color(0.48f, 0.46f, 0.46f);

        var sun = new GameObject("Directional light");
        sun.Transform.Rotation = EulerMath.FromEuler(30f, 240f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.85f, 0.7f);
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        // One unit thick and centred at -0.5, so the top lies at height 0, where the props and
        // machines are placed.
        renderer.Mesh = MeshBuilder.Box(new Vector3(400f, 1f, 400f), new Vector3(0f, -0.5f, 0f));
        renderer.SharedMaterial = new Material("menu_ground", new Color(0.9f, 0.75f, 0.5f), TextureFactory.Sand()) { MainTextureScale = new Vector2(40f) };

        Piece("Sand_Pile", MeshBuilder.Cone(9f, 5f, 10), new Vector3(-6f, 0f, 8f), new Color(0.85f, 0.68f, 0.4f));
        Piece("Sand_Pile", MeshBuilder.Cone(6f, 3.5f, 9), new Vector3(7f, 0f, 12f), new Color(0.8f, 0.64f, 0.38f));
        Piece("Dumpster", MeshBuilder.Box(new Vector3(6f, 2.6f, 3.2f), new Vector3(0f, 1.3f, 0f)), new Vector3(8f, 0f, -4f), new Color(0.9f, 0.5f, 0.1f));
        // Six cones in a row, from x = -14 to x = -1.5.
        for (var i = 0; i < 6; i++)
            Piece("Cone", MeshBuilder.Cone(0.35f, 1f, 8), new Vector3(-14f + i * 2.5f, 0f, -8f), new Color(1f, 0.45f, 0.1f));
        foreach (var model in MenuModels.Build())
            model.Transform.SetParent(null);

        // The camera circles the machines slowly, turned so that they stay right of the buttons.
        var pivot = new GameObject("Camera_Pivot");
        pivot.Transform.Position = new Vector3(3f, 0f, 3f);
        pivot.AddComponent<Rotate_Object>().Speed = 4f;
        var camera = new GameObject("Main Camera", pivot.Transform) { Tag = "MainCamera" };
        // The circle's radius is 24 around the pivot at (3, 0, 3). The farthest cone stands about
        // 20 from that centre and the large pile reaches about 19, so scenery placed farther out
        // can end up in the camera's path.
        camera.Transform.LocalPosition = new Vector3(0f, 7f, -24f);
        camera.Transform.LocalRotation = EulerMath.FromEuler(12f, -16f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camera.AddComponent<AudioListener>();
    }

    private static void Piece(string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, color);
    }
}
