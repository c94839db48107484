/*
 * Builds and runs two independent panels on one canvas, both hidden at first. Create makes the
 * canvas, attaches the component and hands it the panels and texts that Update later switches and
 * fills. Help text is composed at the moment its panel opens, from the bindings and the enabled
 * vehicles; the performance text is refreshed on a timer while visible. Raycasts are turned off on
 * each panel and label, and keyboard focus on the canvas, so menus beneath keep working.
 */
using System.Globalization;
using DigHaul.Game.Controls;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Two overlays over a level: the help key (F1) shows the driven vehicle's controls as they are
/// bound now, F3 a small performance readout. Neither takes the pointer or the focus.
/// </summary>
public sealed class Overlays : Behaviour
{
    /// <summary>The performance readout's key; a developer's key, not one of the player's bindings.</summary>
    public const Key ReadoutKey = Key.F3;

    /// <summary>
    /// Create assigns these four references. Update reads Readout each frame without a null check,
    /// so the component has to be made through Create.
    /// </summary>
    public GameObject HelpPanel = null!;
    public Text HelpText = null!;
    public GameObject Readout = null!;
    public Text ReadoutText = null!;
    /// <summary>
    /// The unscaled time from which the readout may be rewritten. It starts at zero, so the first
    /// opening fills the text in the same frame.
    /// </summary>
    private double nextReadout;

    public static Overlays Create()
    {
        var canvas = UiBuilder.Canvas("Canvas_Overlays", 20);
        canvas.KeyboardFocus = false;
        var overlays = canvas.GameObject.AddComponent<Overlays>();
        var help = UiBuilder.Panel("Panel_Help_Keys", canvas, UiLayout.Centered(620, 470), new Color(0.08f, 0.09f, 0.11f, 0.88f));
        help.RaycastTarget = false;
        UiBuilder.Label("Title", help, UiLayout.At(UiAnchor.Top, 0, -10, 580, 40), "CONTROLS", 28, color: Palette.Amber, bold: true).RaycastTarget = false;
        overlays.HelpText = UiBuilder.Label("Text", help, UiLayout.Fill(24, 16, 24, 56), "", 19, TextAnchor.UpperLeft, Palette.Paper);
        overlays.HelpText.RaycastTarget = false;
        overlays.HelpPanel = help.GameObject;
        help.GameObject.SetActive(false);
        var readout = UiBuilder.Panel("Readout", canvas, UiLayout.At(UiAnchor.BottomLeft, 12, 170, 300, 96), new Color(0f, 0f, 0f, 0.6f));
        readout.RaycastTarget = false;
        overlays.ReadoutText = UiBuilder.Label("Text", readout, UiLayout.Fill(10, 6, 10, 6), "", 16, TextAnchor.UpperLeft, Palette.Paper);
        overlays.ReadoutText.RaycastTarget = false;
        overlays.Readout = readout.GameObject;
        readout.GameObject.SetActive(false);
        return overlays;
    }

    protected override void Update()
    {
        if (Bindings.Current.Down(PlayerAction.Help))
        {
            HelpPanel.SetActive(!HelpPanel.ActiveSelf);
            // Filled on opening only: a key rebound or a vehicle changed while the panel is up
            // shows after closing and reopening it. Driven picks the truck only if a truck is
            // enabled and no excavator is; with both enabled, the excavator's controls appear.
            if (HelpPanel.ActiveSelf)
                HelpText.Value = ControlsHelp(Driven());
        }
        if (Keyboard.GetKeyDown(ReadoutKey))
            Readout.SetActive(!Readout.ActiveSelf);
        // Checked after the key, so a readout just opened can fill at once. Unscaled time keeps it
        // refreshing when game time is slowed or stopped.
        if (Readout.ActiveSelf && Clock.UnscaledTime >= nextReadout)
        {
            // At most four rewrites a second, which keeps the figures legible and avoids
            // formatting a string each frame.
            nextReadout = Clock.UnscaledTime + 0.25f;
            var s = Engine.Current.Stats;
            // The frame figure is simulation plus drawing time, not the interval between frames,
            // so it need not match the fps. The invariant culture keeps the separators the same on
            // every system.
            ReadoutText.Value = string.Create(CultureInfo.InvariantCulture,
                $"{s.Fps:0} fps   frame {s.SimulationMs + s.DrawMs:0.0} ms\nsimulation {s.SimulationMs:0.00} ms   drawing {s.DrawMs:0.00} ms\n{s.DrawCalls} draw calls   {s.Triangles:N0} triangles");
        }
    }

    /// <summary>Which kind of machine is being driven now; the excavator when none is yet.</summary>
    private static bool Driven() =>
        GameObject.FindObjectsOfType<Truck_Simulator>().Any(t => t.Enabled) && !GameObject.FindObjectsOfType<Excavator_Movement>().Any(e => e.Enabled);

    /// <summary>The help text for a truck (<paramref name="truck"/>) or the excavator, from the bindings in use: keys, then the pad.</summary>
    public static string ControlsHelp(bool truck)
    {
        var b = Bindings.Current;
        // Labels are padded to 16 characters so the keys start in one column: "Brake, reverse" has
        // 14 and gets two spaces. A longer label would not be cut but would push its keys along.
        // Distinct names a pad control once when several actions share it; keys are listed for
        // each action.
        string Line(string what, params PlayerAction[] actions) =>
            $"{what,-16}{string.Join("  ", actions.Select(b.KeysText))}   pad {string.Join(" ", actions.Select(a => KeyNames.Pad(b.PadFor(a))).Distinct())}\n";
        var text = truck
            ? "TRUCK\n" + Line("Forward", PlayerAction.TruckForward) + Line("Brake, reverse", PlayerAction.TruckBrake) + Line("Steer", PlayerAction.TruckLeft, PlayerAction.TruckRight)
            : "EXCAVATOR\n" + Line("Forward", PlayerAction.ExcavatorForward) + Line("Reverse", PlayerAction.ExcavatorReverse) + Line("Steer", PlayerAction.ExcavatorLeft, PlayerAction.ExcavatorRight)
                + Line("Arm up, down", PlayerAction.ArmUp, PlayerAction.ArmDown) + Line("Swing", PlayerAction.SwingLeft, PlayerAction.SwingRight)
                + Line("Bucket", PlayerAction.WristCurl, PlayerAction.WristDump) + Line("Hand brake", PlayerAction.HandBrake);
        // The last row is written by hand because the readout key is a fixed key, not a
        // PlayerAction, and so has no binding or pad control to look up.
        return text + "\n" + Line("Camera view", PlayerAction.CameraView) + Line("Pause", PlayerAction.Pause) + Line("This help", PlayerAction.Help) + $"{"Performance",-16}{KeyNames.Cap(ReadoutKey)}";
    }
}
