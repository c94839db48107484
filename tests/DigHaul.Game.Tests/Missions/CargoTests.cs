/*
 * Puts machines carried on a truck on the ground and watches what follows: the truck stops, a
 * sound plays, a loss is reported after a delay, and explosive cargo blows up. Load finds the
 * truck and its machine, releases the machine and then places it by hand. Release has to come
 * first, because a kinematic body does not fall. Saved money serves as the counter of reports,
 * growing by 200 for each landing. The other tests check that cargo resting on a deck or on paving
 * stays put and sets nothing off.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content.Haulage;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Missions;

/// <summary>Level 7's forklift on the low-loader's deck (and a fuel tank in its place): what a fall to the ground does.</summary>
public sealed class CargoTests
{
    /// <summary>
    /// Inactive objects are included in the search because the pair is looked up before the mission
    /// starts.
    /// </summary>
    private sealed class Load(LevelFixture level)
    {
        public Truck_Simulator Truck { get; } = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!;
        public Machinary_Drop Machine { get; } = GameObject.FindObjectOfType<Machinary_Drop>(includeInactive: true)!;
        public RigidBody Body => Machine.GetComponent<RigidBody>()!;

        /// <summary>Starts the truck and waits for the machine on its deck to be let go.</summary>
        public void Release()
        {
            level.StartMission();
            level.Driver.Until(() => !Body.IsKinematic, 4f, "release the machinery");
            // A second to settle on the deck, so that later movement comes from what the test
            // does.
            level.Host.RunSeconds(1f);
        }

        /// <summary>Lifts the machine off the deck to hang <paramref name="height"/> above the ground off to the truck's side, clear of the paved yard, still.</summary>
        public void HoldBeside(float height, float side = 20f)
        {
            var at = Truck.Transform.Position + Truck.Transform.Right * side;
            // The height replaces the world Y and is not added to the truck's, so it is a height
            // above the ground only where the ground lies near 0.
            Machine.Transform.Position = at with { Y = height };
            // Speed left over from the deck would change the fall and, for the tank, the measured
            // rise.
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    [Fact]
    public void Machinery_on_the_ground_stops_the_truck_plays_the_crash_once_and_reports_a_loss_for_every_landing()
    {
        using var level = LevelFixture.Level(7);
        var load = new Load(level);
        var crash = level.HM.Sound_Crash;
        load.Release();
        Assert.False(load.Body.IsKinematic);

        load.HoldBeside(0.6f);
        level.Driver.Until(() => !load.Truck.Enabled, 2f, "see the machine land");
        // Taken on the frame where the truck is first seen disabled, which stands for the moment
        // of landing in the times below.
        var first = Clock.Time;
        Assert.True(crash.IsPlaying);
        Assert.Equal(0f, load.Truck.Engine_Torque);
        Assert.True(load.Truck.isBrake);
        // Silenced by hand, so that IsPlaying later shows whether the second landing started the
        // sound again.
        crash.Stop();

        // A bounce a second later: lifted off the ground and landing again.
        level.Host.RunUntil(() => Clock.Time >= first + 0.9f, 200);
        load.HoldBeside(0.6f);
        level.Host.RunUntil(() => Clock.Time >= first + 1.2f, 200);
        var second = Clock.Time;
        Assert.False(crash.IsPlaying);

        // No panel at 2.4 s but one at 2.6 s puts the report about 2.5 s after the landing.
        level.Host.RunUntil(() => Clock.Time >= first + 2.4f, 200);
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        level.Host.RunUntil(() => Clock.Time >= first + 2.6f, 200);
        Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.Equal(Level_Result.Failure.Cargo, GameObject.MainCamera!.GetComponent<Level_Result>()!.Shown);
        // Only the first landing has been counted; the second came later and its report is still
        // due.
        Assert.Equal(200, SaveKeys.Read(SaveKeys.Current_Money));
        level.Host.RunUntil(() => Clock.Time >= second + 2.7f, 300);
        Assert.Equal(400, SaveKeys.Read(SaveKeys.Current_Money));
        // A machine lying still must not go on reporting, so the sum has to hold for three more
        // seconds.
        level.Host.RunSeconds(3f);
        Assert.Equal(400, SaveKeys.Read(SaveKeys.Current_Money));
        // The loss of cargo is shown through Level_Result and leaves the manager's own reason
        // unset.
        Assert.Equal(Game_Manager.Lose_Reason.None, level.GM.LoseReason);
    }

    [Fact]
    public void An_explosive_machine_landing_plays_its_own_sound_bursts_into_flame_turns_dark_and_is_thrown_up_once()
    {
        var file = JsonNode.Parse(LevelFixture.Json(7), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Replaces the level's cargo with one explosive tank. Its force and mass set the speed
        // expected of the blast further down.
        file["cargo"] = new JsonArray(new JsonObject { ["vehicle"] = "truck", ["model"] = "tank", ["explosive"] = true, ["explosion_force"] = 2000, ["mass"] = 250 });
        using var level = LevelFixture.FromJson(7, file.ToJsonString());
        var load = new Load(level);
        var crash = level.HM.Sound_Crash;
        var own = load.Machine.GetComponent<AudioSource>()!;
        var effect = load.Machine.Particles_Explosion!;
        var renderer = load.Machine.GetComponent<MeshRenderer>()!;
        load.Release();
        Assert.False(effect.ActiveSelf);

        load.HoldBeside(0.6f);
        var rise = 0f;
        level.Driver.Until(() =>
        {
            // Keeps the highest upward speed seen on any frame, since gravity starts to eat into
            // it at once. The three frames after the landing are sampled too, in case the push
            // shows up late.
            rise = MathF.Max(rise, load.Body.Velocity.Y);
            return !load.Truck.Enabled;
        }, 2f, "see the tank land");
        level.Host.RunFrames(3);
        rise = MathF.Max(rise, load.Body.Velocity.Y);
        // The force acts as an impulse: 2000 / 250 = 8 units a second, so 5.6 to 8.8 is accepted.
        Assert.InRange(rise, 2000f / 250f * 0.7f, 2000f / 250f * 1.1f);
        Assert.True(own.IsPlaying);
        Assert.False(crash.IsPlaying);
        Assert.True(effect.ActiveInHierarchy);
        Assert.True(effect.GetComponent<Explosion_Burst>()!.Visible > 0);
        Assert.Equal(load.Machine.C_Dark, renderer.Material.Color);
        own.Stop();

        // Falling back down is a second landing: another report, but no second blast.
        var top = 0f;
        var down = false;
        level.Driver.Until(() =>
        {
            top = MathF.Max(top, load.Machine.Transform.Position.Y);
            // Remembers that the tank has been falling. Without it the wait would end while the
            // tank is still rising, when its speed is also above -0.5.
            down |= load.Body.Velocity.Y < -1f;
            return down && load.Body.Velocity.Y > -0.5f;
        }, 5f, "see the tank fall back");
        level.Host.RunSeconds(1f);
        Assert.True(top > 2f, $"thrown up to {top:0.0}");
        Assert.True(load.Body.Velocity.Y < 2f);
        // The sound was stopped after the first landing, so silence here means the blast was not
        // repeated.
        Assert.False(own.IsPlaying);
        level.Host.RunSeconds(3f);
        // At least two landings are certain, but the tank may bounce again and each bounce
        // reports, so the sum has no upper bound.
        Assert.True(SaveKeys.Read(SaveKeys.Current_Money) >= 400, "a report for each landing");
    }

    [Fact]
    public void Machinery_riding_on_the_deck_or_set_down_on_a_road_changes_nothing()
    {
        using var level = LevelFixture.Level(7);
        var load = new Load(level);
        load.Release();
        level.Host.RunSeconds(3f);
        Assert.True(load.Truck.Enabled);
        Assert.Equal(load.Truck.Transform, load.Machine.Transform.Parent);

        // The depot's yard is paved: a machine set down on it is not on the ground.
        load.Machine.Transform.Position = new Vector3(-185f, 0.9f, 10f);
        load.Body.Velocity = Vector3.Zero;
        // Longer than the 2.5 s a report takes, so a loss wrongly set off by the touchdown would
        // show by now.
        level.Host.RunSeconds(4f);
        Assert.True(load.Body.Velocity.Length() < 0.1f, "it came to rest");
        Assert.True(load.Truck.Enabled);
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
    }

    [Fact]
    public void Two_machines_on_one_deck_stand_end_to_end_on_it_and_ride_apart_once_released()
    {
        // Level 21: a roller behind a forklift on the low-loader truck's deck, with little to spare.
        using var level = LevelFixture.Level(21);
        var truck = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!;
        var deck = truck.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.GameObject.Name == "Cargo");
        // Sorted by place along the deck in the deck's own space, back to front, whichever way the
        // truck faces. The first entry is therefore the roller.
        var loads = GameObject.FindObjectsOfType<Machinary_Drop>(includeInactive: true)
            .Select(m => (Machine: m, Box: m.GetComponent<BoxCollider>()!))
            .OrderBy(m => deck.InverseTransformPoint(m.Machine.Transform.Position).Z).ToList();
        Assert.Equal(["Cargo_roller", "Cargo_forklift"], loads.Select(l => l.Machine.GameObject.Name));
        (float Back, float Front) Span((Machinary_Drop Machine, BoxCollider Box) l)
        {
            // Takes the collider's centre through world space into the deck's and adds half the
            // length each way: a centre at 1 with a length of 4 spans -1 to 3. This holds for a
            // machine lined up with the deck.
            var centre = deck.InverseTransformPoint(l.Machine.Transform.TransformPoint(l.Box.Center)).Z;
            return (centre - l.Box.Size.Z / 2f, centre + l.Box.Size.Z / 2f);
        }
        level.StartMission();
        level.Driver.Until(() => !loads[0].Machine.GetComponent<RigidBody>()!.IsKinematic, 4f, "release the machinery");
        // Only the first machine's release was waited for; these seconds cover the other one and
        // let both come to rest.
        level.Host.RunSeconds(3f);
        var (back, front) = (Span(loads[0]), Span(loads[1]));
        // The deck is measured from its middle, so its ends lie half its length either way, with
        // 0.05 allowed for settling.
        Assert.True(back.Back > -HaulagePrefabs.TruckDeckSize.Z / 2f - 0.05f, $"the roller stands off the back of the deck at {back.Back:0.00}");
        Assert.True(front.Front < HaulagePrefabs.TruckDeckSize.Z / 2f + 0.05f, $"the forklift stands off the front of the deck at {front.Front:0.00}");
        Assert.True(back.Front <= front.Back + 0.01f, $"the machines overlap: {back.Front:0.00} against {front.Back:0.00}");
        foreach (var (machine, _) in loads)
        {
            // Boxes that overlapped at release would be pushed apart by the physics and still be
            // moving.
            Assert.True(machine.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, $"{machine.GameObject.Name} still moves");
            Assert.Equal(truck.Transform, machine.Transform.Parent);
        }
    }
}
