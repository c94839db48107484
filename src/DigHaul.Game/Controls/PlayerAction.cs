namespace DigHaul.Game.Controls;

/// <summary>Everything the player does with a key or a pad button. The trucks and the excavator drive on their own keys.</summary>
public enum PlayerAction
{
    TruckForward,
    TruckBrake,
    TruckLeft,
    TruckRight,
    ExcavatorForward,
    ExcavatorReverse,
    ExcavatorLeft,
    ExcavatorRight,
    ArmUp,
    ArmDown,
    SwingLeft,
    SwingRight,
    WristCurl,
    WristDump,
    HandBrake,
    CameraView,
    LookAround,
    Pause,
    Help,
}
