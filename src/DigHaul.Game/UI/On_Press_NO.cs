using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>A refusal button: closes the panel that holds it and fails the mission.</summary>
public sealed class On_Press_NO : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        Transform.Parent!.Parent!.GameObject.SetActive(false);
        Level_Result.Report(Level_Result.Failure.GaveUp);
        GameObject.MainCamera!.GetComponent<UI_Manager>()!.On_Lose();
    }
}
