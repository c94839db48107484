using System.Numerics;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>A work zone: shows the excavator's hand-brake button while the driven excavator is inside.</summary>
public sealed class HandBrakes_Trigger : Behaviour
{
    private Text? Helper;

    /// <summary>Set once the hint label was made; for the rest of the run no zone makes another.</summary>
    public static bool KeepTrack
    {
        get => KeptTrack.Value;
        set => KeptTrack.Value = value;
    }

    private static readonly EngineStatic<bool> KeptTrack = new(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Driven_Excavator(other) is not { } excavator)
            return;
        var button = excavator.Im_HandBrake!;
        button.GameObject.SetActive(true);
        button.GetComponent<Button>()!.OnClick.AddListener(HideText);
        excavator.HandPicker.SetActive(true);
        if (KeepTrack)
            return;
        var canvas = button.GetComponentInParent<Canvas>()!;
        var label = new GameObject("Helper", canvas.Transform);
        label.AddComponent<RectTransform>();
        Helper = label.AddComponent<Text>();
        label.Transform.SetParent(button.Transform);
        Helper.Value = "Press Hand Brake To Activate Brake";
        // On the button, a little above its middle (the values of the original layout, in this
        // interface's units: 4.1 right and 49.5 up from the button's centre).
        var rect = label.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(4.1f, 49.5f);
        rect.SizeDelta = new Vector2(100f, 30f);
        Helper.Alignment = TextAnchor.MiddleCenter;
        Helper.Color = new Color(1f, 1f, 1f, 1f);
        Helper.Bold = true;
        Helper.Italic = true;
        Helper.BestFit = true;
        KeepTrack = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Driven_Excavator(other) is not { } excavator)
            return;
        excavator.Im_HandBrake!.GameObject.SetActive(false);
        excavator.HandPicker.SetActive(false);
        if (Helper is { IsAlive: true })
            Helper.Enabled = false;
        Log.Info("Dissappered");
    }

    private void HideText()
    {
        if (Helper is { IsAlive: true })
            Helper.Enabled = false;
    }

    /// <summary>The excavator of <paramref name="other"/> when it is the player's and being driven.</summary>
    private static Excavator_Movement? Driven_Excavator(Collider other) =>
        other.GameObject.CompareTag(Tags.Player_Vehicle) && other.GameObject.GetComponent<Excavator_Movement>() is { Enabled: true } excavator
            ? excavator
            : null;
}
