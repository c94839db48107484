using System.Collections;
using System.Numerics;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>
/// The mission briefing: types the mission text letter by letter; a tap shows all of it, the
/// next tap closes the briefing and starts the level's first vehicle.
/// </summary>
public sealed class Mission_Brief : Behaviour, IPointerClickHandler
{
    public Truck_Simulator? TS;
    public Excavator_Movement? EM;
    private float TextDelay = 0.07f;
    public float StartDelay = 0.8f;
    private bool IsDisabled;
    private Text MissionDescription = null!;
    private string DescriptionGet = "";
    private bool CanClick;
    private GameObject? Discard;
    private bool ShowedFader;
    public bool ShowWhole;

    // One typing pass at a time: a start while one runs is ignored, so letters never double.
    private Routine? typing;

    /// <summary>The whole text is on screen and a tap now closes the briefing.</summary>
    public bool Can_Close => CanClick;

    /// <summary>A closing tap has come (nothing in the game reads it).</summary>
    public bool Showed_Fader => ShowedFader;

    /// <summary>The mission was started from this briefing.</summary>
    public bool Mission_Started => IsDisabled;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(0.85f);
        GameObject.Find(ObjectNames.Text_Description)!.GetComponent<Text>()!.FontSize = 24;
        if (Transform.Find(ObjectNames.Text_Description) is { } description)
        {
            MissionDescription = description.GameObject.GetComponent<Text>()!;
            DescriptionGet = MissionDescription.Value;
            MissionDescription.Value = "";
            if (Transform.Find(ObjectNames.Text_Touch) is { } touch)
            {
                Discard = touch.GameObject;
                Discard.SetActive(false);
            }
        }
        StartText();
        // Space works the briefing as Enter does; the win shortcut on Space waits until it is let go.
        if (GameObject.MainCamera?.GetComponent<UI_Manager>() is { } ui)
            ui.Brief = this;
    }

    protected override void Update()
    {
        if (!Keyboard.GetKeyDown(Key.Space))
            return;
        GameObject.MainCamera?.GetComponent<UI_Manager>()?.Ignore_Space_Until_Released();
        OnPointerClick(null!);
    }

    /// <summary>Starts a typing pass unless one is already running.</summary>
    public void StartText()
    {
        if (typing is { IsRunning: true })
            return;
        typing = StartCoroutine(DynamicText());
    }

    private IEnumerator DynamicText()
    {
        yield return new WaitForSeconds(StartDelay);
        var i = 0;
        while (true)
        {
            if (i >= DescriptionGet.Length || ShowWhole)
            {
                MissionDescription.Value = DescriptionGet;
                CanClick = true;
                Discard!.SetActive(true);
                yield break;
            }
            MissionDescription.Value += DescriptionGet[i].ToString();
            yield return new WaitForSeconds(TextDelay);
            i++;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanClick)
        {
            ShowWhole = true;
            return;
        }
        ShowedFader = true;
        if (!IsDisabled)
        {
            if (EM is not null)
                EM.Start_Now();
            else
                TS?.Start_Now();
            var ui = GameObject.MainCamera!.GetComponent<UI_Manager>()!;
            ui.Canvas_In_Game!.SetActive(true);
            ui.Canvas_Controls!.SetActive(true);
            IsDisabled = true;
            // Shown again from the "?" button, the briefing only closes.
            if (Discard?.GetComponent<Text>() is { } touch)
                touch.Value = "Tap or press Esc to close";
        }
        Close();
    }

    /// <summary>Hides the briefing (its whole canvas).</summary>
    public void Close() => Transform.Parent!.Parent!.GameObject.SetActive(false);
}
