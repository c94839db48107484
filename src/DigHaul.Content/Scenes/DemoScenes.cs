/*
 * Registers scenes that build a normal level and then add an Autopilot, which plays it through the
 * input system rather than by moving the machines itself. On Start the Autopilot puts an
 * AutopilotInput in front of the engine's input source and runs the Play coroutine. Play calls
 * Drive, Swing and Lever in turn; these watch the level's objects and call Hold and Let, whose key
 * events wait in a queue until the engine's next Poll. On destruction the former input source is
 * put back.
 */
using System.Collections;
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Levels that play themselves ("--scene demo-1", "demo-2"): the level as the game builds it,
/// and an autopilot that presses the keys and taps a player would, for screenshots and for
/// watching a mission run in the window.
/// </summary>
internal static class DemoScenes
{
    public static void Register(Engine engine)
    {
        foreach (var level in new[] { 1, 2 })
        {
            var number = level;
            engine.Scenes.Register(new SceneDefinition
            {
                Name = "demo-" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Prepare = progress => LevelScenes.Prepare(() => LevelReader.ReadBuiltIn(number), progress),
                Build = context =>
                {
                    LevelScenes.Build(context);
                    // Added after the level is built, so the objects that Play looks up already
                    // exist.
                    new GameObject("Autopilot").AddComponent<Autopilot>();
                },
            });
        }
    }

    /// <summary>Adds the autopilot's keys and taps to what the window reports.</summary>
    private sealed class AutopilotInput(IInputSource player) : IInputSource
    {
        /// <summary>
        /// Changes waiting for the next Poll, applied in the order they were added. A press and a
        /// release queued between two polls land in the same frame.
        /// </summary>
        private readonly List<Action<InputFrame>> next = new();

        /// <summary>The window's own input, which goes on reaching the game.</summary>
        public IInputSource Player => player;

        public void Press(Key key) => next.Add(f => f.KeyPressed(key));

        public void Release(Key key) => next.Add(f => f.KeyReleased(key));

        public void Tap(Vector2 at)
        {
            // Press and release go into one frame, so a tap needs no follow-up call.
            next.Add(f =>
            {
                f.PointerPosition = at;
                f.PointerPressedThisFrame = true;
                f.PointerReleasedThisFrame = true;
            });
        }

        public void Poll(InputFrame frame)
        {
            // The window's input is read first so that a queued tap overrides its pointer position
            // for this frame.
            player.Poll(frame);
            foreach (var a in next)
                a(frame);
            // Without this, old presses and taps would be repeated on every later frame.
            next.Clear();
        }
    }

    /// <summary>Plays the level: the briefing, the drive to the work zone, the hand brake, the digging, and in level 2 the drive of the full truck.</summary>
    internal sealed class Autopilot : Behaviour
    {
        /// <summary>
        /// Distance from the receiver, in units, at which the excavator parks to dig and unload.
        /// </summary>
        private const float Reach = 6.4f;
        /// <summary>
        /// Keys currently down. Hold and Let act only when this set changes, so loops may call them
        /// every frame and still send a single press or release.
        /// </summary>
        private readonly HashSet<Key> held = new();
        private AutopilotInput input = null!;

        protected override void Start()
        {
            input = new AutopilotInput(Engine.Current.InputSource);
            Engine.Current.InputSource = input;
            StartCoroutine(Play());
        }

        protected override void OnDestroy()
        {
            // Restores the earlier source only while ours is still installed, so a source set
            // later is not thrown out. The engine itself may already be gone.
            if (Engine.CurrentOrNull is { } engine && engine.InputSource == input)
                engine.InputSource = input.Player;
        }

        private void Hold(Key key)
        {
            if (held.Add(key))
                input.Press(key);
        }

        private void Let(Key key)
        {
            if (held.Remove(key))
                input.Release(key);
        }

        private void Tap(GameObject element) => input.Tap(element.GetComponent<RectTransform>()!.ScreenCenter);

        private IEnumerator Play()
        {
            // What the loader does over a fresh level.
            yield return new WaitForSecondsRealtime(0.3f);
            foreach (var panel in GameObject.FindObjectsOfType<HideBlackPanel>())
                panel.HideNow();
            var brief = GameObject.FindObjectOfType<Mission_Brief>()!;
            yield return new WaitForSeconds(1.5f);
            Tap(brief.GameObject);
            // The second tap has to wait until the briefing reports that it can be closed.
            yield return new WaitUntil(() => brief.Can_Close);
            yield return new WaitForSeconds(1f);
            Tap(brief.GameObject);
            var excavator = GameObject.FindObjectOfType<Excavator_Movement>()!;
            yield return new WaitUntil(() => excavator.Enabled);
            yield return new WaitForSeconds(1f);
            // The instructions panel may be absent or hidden, in which case nothing is tapped.
            if (GameObject.MainCamera!.GetComponent<Game_Manager>()!.Panel_Instructions is { ActiveInHierarchy: true } panelInstructions)
                Tap(panelInstructions.Transform.Find("Button_Close")!.GameObject);

            var receiver = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
            var zone = GameObject.FindObjectOfType<HandBrakes_Trigger>()!.Transform.Position;
            var r = receiver.Transform.Position;
            // The parking spot lies on the line from the receiver towards the hand brake zone.
            // With the receiver at (0, 0) and the zone at (0, 10) it is (0, 6.4). The two must not
            // coincide, or there is no direction to normalize.
            var park = new Vector2(r.X, r.Z) + Vector2.Normalize(new Vector2(zone.X, zone.Z) - new Vector2(r.X, r.Z)) * Reach;
            yield return Drive(excavator.Transform, park, 1.2f, Key.Up, Key.Left, Key.Right, () => false);
            yield return new WaitForSeconds(0.5f);
            Hold(Key.H);
            // Gives the press a frame of its own before the release is queued.
            yield return null;
            Let(Key.H);
            yield return new WaitForSeconds(1f);

            var boom = excavator.GetComponent<Excavator_Simulator>()!;
            var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
            // Counts the loads received rather than the rounds made, so a round that brings no
            // sand is simply followed by another.
            while (receiver.Loads < receiver.Required_Sands)
            {
                var house = excavator.Transform.Position;
                // Bearing clockwise from +Z, to match the yaw angles: a receiver straight along +X
                // gives Atan2(positive, 0) = 90.
                var toReceiver = MathF.Atan2(r.X - house.X, r.Z - house.Z) * EulerMath.Rad2Deg;
                yield return Lever(Key.R, () => false, 1.5f);
                // Digs on the side facing away from the receiver, then swings back to it to
                // unload.
                yield return Swing(boom, toReceiver + 180f);
                yield return Lever(Key.F, () => bucket.HasSand, 8f);
                yield return Lever(Key.R, () => false, 2.5f);
                yield return Swing(boom, toReceiver);
                yield return Lever(Key.F, () => !bucket.HasSand, 8f);
                // Read again so that the next round aims at where the receiver is now, should it
                // have moved.
                r = receiver.Transform.Position;
            }
            yield return Lever(Key.R, () => false, 1.5f);

            if (receiver.Start_On_Fill)
            {
                var truck = receiver.Transform.Parent!.GetComponent<Truck_Simulator>()!;
                // The truck is driven only once its component is enabled and its pending
                // "Ignition" call has run.
                yield return new WaitUntil(() => truck.Enabled && !truck.IsInvoking("Ignition"));
                var route = GameObject.MainCamera!.GetComponent<Arrow_Targets>()!;
                var target = route.Targets[route.Current_Target].Position;
                var ui = GameObject.MainCamera!.GetComponent<UI_Manager>()!;
                // Ends within 2 units of the target, or as soon as the win canvas shows.
                yield return Drive(truck.Transform, new Vector2(target.X, target.Z), 2f, Key.S, Key.A, Key.D, () => ui.Canvas_Win!.ActiveInHierarchy);
            }
        }

        /// <summary>
        /// Steers towards a point on the ground, correcting once a frame until within the radius or
        /// told to stop, then lets go of the keys and waits for the vehicle to settle. There is no
        /// time limit.
        /// </summary>
        private IEnumerator Drive(Transform vehicle, Vector2 to, float radius, Key gas, Key left, Key right, Func<bool> stop)
        {
            while (true)
            {
                var p = vehicle.Position;
                var toGo = to - new Vector2(p.X, p.Z);
                if (toGo.Length() < radius || stop())
                    break;
                // Positive when the target lies clockwise of the heading. Heading 350 with a
                // target at bearing 10 gives -340, wrapped to 20, so it steers right. Within 4
                // degrees either way it runs straight, which avoids flicking between the two keys.
                var error = Wrap180(MathF.Atan2(toGo.X, toGo.Y) * EulerMath.Rad2Deg - vehicle.EulerAngles.Y);
                Hold(gas);
                if (error < -4f)
                {
                    Let(right);
                    Hold(left);
                }
                else if (error > 4f)
                {
                    Let(left);
                    Hold(right);
                }
                else
                {
                    Let(left);
                    Let(right);
                }
                yield return null;
            }
            // Walks a copy, because Let removes keys from the set.
            foreach (var key in held.ToArray())
                Let(key);
            var body = vehicle.GetComponent<RigidBody>()!;
            // The next step must not begin while the vehicle still rolls; a kinematic body counts
            // as stopped whatever its velocity.
            yield return new WaitUntil(() => body.IsKinematic || body.Velocity.Length() < 0.2f);
        }

        /// <summary>
        /// Turns the body the shorter way round, E for a positive error and Q for a negative one,
        /// until it is within 2 degrees of the bearing.
        /// </summary>
        private IEnumerator Swing(Excavator_Simulator boom, float bearing)
        {
            while (true)
            {
                var error = Wrap180(bearing - boom.Part_Body.EulerAngles.Y);
                if (MathF.Abs(error) < 2f)
                    break;
                Let(error > 0 ? Key.Q : Key.E);
                Hold(error > 0 ? Key.E : Key.Q);
                yield return null;
            }
            Let(Key.E);
            Let(Key.Q);
            // One more frame lets the releases be polled before the next move presses anything.
            yield return null;
        }

        /// <summary>
        /// Holds a key until the condition is met or the seconds run out, whichever is first. A
        /// condition that stays false makes it a plain timed hold, and the limit keeps a failed
        /// scoop from blocking Play.
        /// </summary>
        private IEnumerator Lever(Key key, Func<bool> done, float seconds)
        {
            Hold(key);
            var until = Clock.Time + seconds;
            while (!done() && Clock.Time < until)
                yield return null;
            Let(key);
            yield return null;
        }

        /// <summary>
        /// Brings an angle to the range above -180 up to 180, so its sign tells the shorter way to
        /// turn: 350 becomes -10, and 180 stays 180.
        /// </summary>
        private static float Wrap180(float degrees)
        {
            var a = EulerMath.Wrap360(degrees);
            return a > 180f ? a - 360f : a;
        }
    }
}
