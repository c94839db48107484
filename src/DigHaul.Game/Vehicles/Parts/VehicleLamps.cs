using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Vehicles.Parts;

/// <summary>
/// A vehicle's two indicators and two brake lamps, lit on their own material instances. The
/// blinking is a chain of the owner's own delayed calls: each step lights or darkens a lamp and
/// asks the owner for the next step by the name it passes in.
/// </summary>
public sealed class VehicleLamps(Behaviour owner, MeshRenderer indicatorLeft, MeshRenderer indicatorRight, MeshRenderer brakeLeft, MeshRenderer brakeRight,
    Color redOn, Color redOff, Color indicatorOn, Color indicatorOff)
{
    /// <summary>Seconds an indicator stays lit, then dark.</summary>
    public const float Blink = 0.6f;

    public void All_Off()
    {
        indicatorLeft.Material.Color = indicatorOff;
        indicatorRight.Material.Color = indicatorOff;
        Brake_Lights(false);
    }

    public void Brake_Lights(bool lit)
    {
        var colour = lit ? redOn : redOff;
        brakeLeft.Material.Color = colour;
        brakeRight.Material.Color = colour;
    }

    /// <summary>Lights the left indicator (the right one goes dark) and asks for <paramref name="off"/> a blink later.</summary>
    public void Left_On(string off) => Light(indicatorLeft, indicatorRight, off);

    /// <summary>Darkens the left indicator; while still <paramref name="turning"/>, asks for <paramref name="on"/> a blink later.</summary>
    public void Left_Off(bool turning, string on) => Darken(indicatorLeft, turning, on);

    public void Right_On(string off) => Light(indicatorRight, indicatorLeft, off);

    public void Right_Off(bool turning, string on) => Darken(indicatorRight, turning, on);

    private void Light(MeshRenderer lamp, MeshRenderer other, string off)
    {
        lamp.Material.Color = indicatorOn;
        other.Material.Color = indicatorOff;
        owner.Invoke(off, Blink);
    }

    private void Darken(MeshRenderer lamp, bool turning, string on)
    {
        if (turning)
            owner.Invoke(on, Blink);
        lamp.Material.Color = indicatorOff;
    }
}
