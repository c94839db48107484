/*
 * Update moves the image's colour toward Max_Col or Min_Col according to Dir, and only between
 * Start_Blink and Stop_Blink. Both of those use the image fetched in Start, so they must not be
 * called before it has run.
 */
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>A colour pulse on a warning image, between a dim and a bright colour; the direction turns on alpha alone.</summary>
public sealed class Blink_Script : Behaviour
{
    public Color Max_Col;
    public Color Min_Col;
    public Color Col_Blank;
    public bool Start_On_Start;
    public float Speed;
    private Image Im = null!;
    private bool Activate;
    public int Dir;

    protected override void Start()
    {
        // Comes before Start_Blink, which enables the component again; in the reverse order the
        // pulse would stay off.
        Enabled = false;
        Im = GetComponent<Image>()!;
        Im.Color = Col_Blank;
        if (Start_On_Start)
            Start_Blink();
    }

    public void Start_Blink()
    {
        Dir = 0;
        Enabled = true;
        Im.Color = Min_Col;
        Activate = true;
    }

    public void Stop_Blink()
    {
        Enabled = false;
        Activate = false;
        Im.Color = Col_Blank;
    }

    protected override void Update()
    {
        if (!Activate)
            return;
        // Each step covers a fraction of the remaining distance, so the colour slows as it nears
        // its goal. The 0.05 margin makes it turn without arriving: a Max_Col alpha of 1 turns at
        // 0.95.
        var t = Speed * Clock.DeltaTime;
        if (Dir == 0)
        {
            Im.Color = Color.Lerp(Im.Color, Max_Col, t);
            if (Im.Color.A >= Max_Col.A - 0.05f)
                Dir = 1;
        }
        else
        {
            Im.Color = Color.Lerp(Im.Color, Min_Col, t);
            if (Im.Color.A <= Min_Col.A + 0.05f)
                Dir = 0;
        }
    }
}
