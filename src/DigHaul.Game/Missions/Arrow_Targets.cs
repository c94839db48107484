using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>The route of a mission: its targets in the order they are reached, one shown at a time.</summary>
public sealed class Arrow_Targets : Behaviour
{
    public List<Transform> Targets = new();
    public int Current_Target;
    private int L;

    protected override void Start()
    {
        L = Targets.Count;
        Set_Target_Number(Current_Target);
        foreach (var target in Targets)
            target.LocalScale = new Vector3(50f);
    }

    public void Next_Target()
    {
        Current_Target++;
        Set_Target_Number(Current_Target);
    }

    // The argument is not used: the current target is always the one shown.
    private void Set_Target_Number(int N)
    {
        var arrow = GameObject.MainCamera!.GetComponent<Navigation_Arrow>()!;
        arrow.Target = Targets[Current_Target];
        arrow.Navigate = true;
        for (var i = 0; i < L; i++)
            Targets[i].GameObject.SetActive(i == Current_Target);
    }
}
