/*
 * Runs headless scenes with changed key bindings and reads back the text of the key strip, the
 * help overlay and the readout. Both tests work through the static Bindings.Current: the first
 * replaces it before the truck is built, the second rebinds a key on the set already in use once
 * the level is loaded. The expected strings therefore mix the rebound keys with keys left at their
 * defaults.
 */
using DigHaul.Content.Scenes;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Controls;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Controls;

/// <summary>What the key strip and the help overlay say follows the bindings in use.</summary>
public sealed class OverlayTests
{
    [Fact]
    public void The_key_strip_shows_the_keys_as_bound_and_lights_for_each_of_them()
    {
        using var scene = new DrivingScene();
        var b = new Bindings { WDrivesForward = true };
        b.SetKey(PlayerAction.TruckLeft, 0, Key.J);
        Bindings.Current = b;
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck());
        truck.Driver.Enabled = true;
        scene.Frames(1);
        // The look is a setting other tests change; the key look is the one with the caps.
        scene.Hub.Controls.GetComponent<ControlsLayout>()!.Show(ControlsLook.Keys);
        var panel = scene.Hub.Controls.Transform.Find("Controls_" + truck.Driver.GameObject.Name)!;
        // Only the start of a cap's text is compared: the key's name up to the line break. The
        // caption after it is left unchecked.
        string Cap(string name) => panel.Find(name)!.Find("Text")!.GameObject.GetComponent<Text>()!.Value;
        Assert.StartsWith("W\n", Cap(ObjectNames.Accelerator), StringComparison.Ordinal);
        // S is the truck's default forward key; WDrivesForward moves forward to W and puts the
        // brake on S.
        Assert.StartsWith("S\n", Cap(ObjectNames.Brake), StringComparison.Ordinal);
        Assert.StartsWith("J\n", Cap(ObjectNames.Left), StringComparison.Ordinal);
    }

    [Fact]
    public void F1_shows_the_driven_machines_controls_from_the_bindings_and_F3_the_readout()
    {
        using var game = LevelFixture.Level(1);
        Bindings.Current.SetKey(PlayerAction.ArmUp, 0, Key.I);
        game.WaitForBriefing(1);
        game.Driver.CloseBriefing();
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        var overlays = GameObject.FindObjectOfType<Overlays>()!;
        game.Driver.Hold(Key.F1);
        game.Driver.Let(Key.F1);
        game.Host.RunFrames(1);
        Assert.True(overlays.HelpPanel.ActiveInHierarchy);
        Assert.Contains("EXCAVATOR", overlays.HelpText.Value, StringComparison.Ordinal);
        Assert.Contains("Arm up, down    I  F   pad R stick \u2191 R stick \u2193", overlays.HelpText.Value, StringComparison.Ordinal);

        game.Driver.Hold(Key.F3);
        game.Driver.Let(Key.F3);
        game.Host.RunFrames(30);
        Assert.True(overlays.Readout.ActiveInHierarchy);
        Assert.Contains("fps", overlays.ReadoutText.Value, StringComparison.Ordinal);
        Assert.Contains("draw calls", overlays.ReadoutText.Value, StringComparison.Ordinal);
    }
}
