using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Ads;

/// <summary>
/// The advert bootstrap on the first scene: holds the video's ad-unit and test-device settings,
/// lives for the whole run and opens the main menu two seconds after it starts, whether or not
/// the advertising platform is ready by then, or at once on a key, a click or a pad button.
/// </summary>
public sealed class AdController : Behaviour
{
    private static readonly SingleInstance<AdController> Registered = new();
    private static readonly EngineStatic<string> RewardIdSetting = new("dighaul-rewarded-video");
    private static readonly EngineStatic<string> TestDeviceSetting = new("0D16A7C3E5B94F21A8C60E3D7B5F9A14");

    /// <summary>The latest bootstrap to start.</summary>
    public static AdController? instance => Registered.Value;

    /// <summary>The ad-unit identifier supplied with the build (settings.json "ads").</summary>
    public static string Reward_Id_Setting { get => RewardIdSetting.Value; set => RewardIdSetting.Value = value; }

    /// <summary>The test device supplied with the build: 32 upper-case hexadecimal digits.</summary>
    public static string Test_Device_Setting { get => TestDeviceSetting.Value; set => TestDeviceSetting.Value = value; }

    public string adMobRewardId = Reward_Id_Setting;
    public string testDeviceId = Test_Device_Setting;

    /// <summary>Off when the run goes straight to a level (the executable's --level).</summary>
    public bool Load_Menu = true;

    protected override void Start()
    {
        Registered.RegisterLatest(this);
        GameObject.DontDestroyOnLoad(GameObject);
        if (Load_Menu)
        {
            titleUp = true;
            Invoke(nameof(LoadMenuWithDelay), 2f);
        }
    }

    // The title is waiting for its timer (this lives on for the whole run; the check is one field).
    private bool titleUp;

    protected override void Update()
    {
        // A key, a click or a pad button skips the rest of the title.
        if (!titleUp)
            return;
        var input = Engine.Current.Input;
        if (input.KeysDown.Count > 0 || input.PointerPressed || input.GetPadDown(PadControl.A) || input.GetPadDown(PadControl.Start))
        {
            CancelInvoke(nameof(LoadMenuWithDelay));
            LoadMenuWithDelay();
        }
    }

    private void LoadMenuWithDelay()
    {
        titleUp = false;
        Engine.Current.Scenes.Load(SceneIndex.Main_Menu);
    }
}
