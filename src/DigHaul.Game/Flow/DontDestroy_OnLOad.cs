using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>Keeps its object through every later scene change (the same as <see cref="Dont_Destroy"/>).</summary>
public sealed class DontDestroy_OnLOad : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
