using DigHaul.Game.Cameras;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>The camera touch area: pressing it asks for the look-around view.</summary>
public sealed class PointerHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool IsPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed)
            return;
        CameraController.Instance!.OnSwichCamera(2);
        IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;
}
