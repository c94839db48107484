using System.Numerics;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Missions;

/// <summary>
/// Machinery carried on a truck: frozen until its truck drives, it reports its speed to the
/// danger meter, and falling to the ground stops the truck and loses the mission (exploding,
/// for a fuel tank).
/// </summary>
public sealed class Machinary_Drop : Behaviour
{
    public Truck_Simulator TS = null!;
    private bool IsPlayed;
    public bool IsExplosive;
    public GameObject? Particles_Explosion;
    public float Explosion_Force;
    public Color C_Dark;
    private RigidBody rb = null!;

    /// <summary>The machine has touched the ground: the lose panel can say why the job failed.</summary>
    public bool HasFallen => IsPlayed;

    protected override void Start()
    {
        Log.Info(GameObject.Name);
        rb = GetComponent<RigidBody>()!;
    }

    protected override void Update() => DistanceCalculator.Instance!.SetDistance(rb.Velocity.LengthSquared());

    public void KinematicStatus(bool Signal) => GetComponent<RigidBody>()!.IsKinematic = Signal;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name != ObjectNames.Terrain)
            return;
        // Every touch of the ground reports a loss, so a machine that bounces reports more than once.
        Invoke(nameof(Show_Now), 2.5f);
        TS.Apply_Brake();
        TS.Engine_Torque = 0f;
        TS.Enabled = false;
        if (IsPlayed)
            return;
        IsPlayed = true;
        if (IsExplosive)
        {
            GetComponent<AudioSource>()!.Play();
            Particles_Explosion!.SetActive(true);
            GetComponent<MeshRenderer>()!.Material.Color = C_Dark;
            rb.AddForce(Vector3.UnitY * Explosion_Force, ForceMode.Impulse);
        }
        else
        {
            GameObject.MainCamera!.GetComponent<Health_Manager>()!.Sound_Crash.Play();
        }
    }

    private void Show_Now()
    {
        // The lose panel says the load fell; no Lose_Reason is recorded for this loss.
        Level_Result.Report(Level_Result.Failure.Cargo);
        GameObject.MainCamera!.GetComponent<UI_Manager>()!.On_Lose();
    }
}
