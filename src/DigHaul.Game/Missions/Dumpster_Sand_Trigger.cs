using System.Globalization;
using System.Numerics;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>
/// A sand receiver (a truck bed, a trailer truck's bed or a dumpster), on an object named
/// "Dumpster": counts the bucket loads, and when full moves the mission on.
/// </summary>
public sealed class Dumpster_Sand_Trigger : Behaviour
{
    public GameObject SandMesh = null!;
    public bool HasSand;
    public int Required_Sands = 1;
    private int Total_Sands;
    public bool Start_On_Fill;
    public bool IsTrailerTruck;
    public bool Multiple_Trailers;
    public Truck_Simulator? TS;
    public Text? T_Notif;
    private Vector3 OriginalSandPos;

    /// <summary>Loads received so far.</summary>
    public int Loads => Total_Sands;

    protected override void Start()
    {
        if (GameObject.MainCamera?.GetComponent<Game_Manager>() is { T_Mission_Notif: { } notif })
            T_Notif = notif;
        OriginalSandPos = SandMesh.Transform.Position;
        Disable_Sand();
        if ((Start_On_Fill || IsTrailerTruck) && T_Notif is not null)
            Write_Count();
    }

    public void Sand_Filled()
    {
        Total_Sands++;
        if (T_Notif is not null)
            Write_Count();
        if (Total_Sands == Required_Sands)
        {
            Enable_Sand();
            GameObject.MainCamera!.GetComponent<Arrow_Targets>()!.Next_Target();
            Invoke(nameof(Next_Step), 1f);
        }
        else if (Total_Sands < Required_Sands)
        {
            Enable_Half_Sand();
        }
    }

    private void Next_Step()
    {
        if (Start_On_Fill)
        {
            Transform.Parent!.GameObject.GetComponent<Truck_Simulator>()!.Enabled = true;
        }
        else if (IsTrailerTruck)
        {
            TS!.Enabled = true;
        }
        else
        {
            var manager = GameObject.MainCamera!.GetComponent<Game_Manager>()!;
            manager.Total_Dumpsters--;
            if (manager.Total_Dumpsters > 0)
                return;
            if (Multiple_Trailers)
                TS!.Enabled = true;
            else
                manager.Mission_Completed();
        }
        T_Notif?.GameObject.SetActive(false);
    }

    /// <summary>"Sand Pour : " then the count over the need on a second line.</summary>
    private void Write_Count() =>
        T_Notif!.Value = "Sand Pour : \n" + Total_Sands.ToString(CultureInfo.InvariantCulture) + " / " + Required_Sands.ToString(CultureInfo.InvariantCulture);

    /// <summary>The full load, back at the model's starting height.</summary>
    private void Enable_Sand()
    {
        SandMesh.SetActive(true);
        var p = SandMesh.Transform.Position;
        SandMesh.Transform.Position = new Vector3(p.X, OriginalSandPos.Y, p.Z);
        HasSand = true;
    }

    /// <summary>A partial load: the model shown a further unit down from where it stands.</summary>
    private void Enable_Half_Sand()
    {
        SandMesh.SetActive(true);
        var p = SandMesh.Transform.Position;
        SandMesh.Transform.Position = new Vector3(p.X, p.Y - 1f, p.Z);
    }

    private void Disable_Sand()
    {
        SandMesh.SetActive(false);
        HasSand = false;
    }
}
