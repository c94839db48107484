using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>
/// The level interface. Only the level number that the excavator's instructions read lives
/// here for now; the panels, rewards and navigation come with the level interface work.
/// </summary>
public sealed class UI_Manager : Behaviour
{
    public int Level_Number;
}
