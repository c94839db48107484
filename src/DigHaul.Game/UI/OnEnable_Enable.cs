using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>Shows a vehicle's own control canvas while the vehicle is the driven one, with the driving buttons enlarged.</summary>
public sealed class OnEnable_Enable : Behaviour
{
    public GameObject My_Canvas = null!;

    private static readonly string[] Driving_Buttons = [ObjectNames.Accelerator, ObjectNames.Brake, ObjectNames.Left, ObjectNames.Right];

    protected override void OnEnable()
    {
        My_Canvas.SetActive(true);
        foreach (var name in Driving_Buttons)
        {
            if (GameObject.Find(name)?.GetComponent<RectTransform>() is { } rect)
                rect.Transform.LocalScale = new Vector3(1.2f);
        }
    }

    protected override void OnDisable()
    {
        if (My_Canvas is { IsAlive: true })
            My_Canvas.SetActive(false);
    }
}
