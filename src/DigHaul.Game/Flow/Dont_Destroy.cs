using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>Keeps its object through every later scene change.</summary>
public sealed class Dont_Destroy : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
