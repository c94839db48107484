using System.Collections;
using System.Globalization;
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Bench;

/// <summary>
/// The levels the window suites run: a built-in level by number or any level file by path, built
/// as the game builds it, with a driver that closes the briefing and drives the route.
/// </summary>
internal static class BenchLevels
{
    /// <summary>
    /// The heaviest built-in level: the most ground samples, with every prop, vehicle, trailer,
    /// road point and car of traffic counted as a hundred samples' worth of drawing.
    /// </summary>
    public static int Heaviest()
    {
        var best = 1;
        var bestWeight = -1.0;
        for (var n = 1; n <= DigHaul.Game.SceneIndex.Levels; n++)
        {
            if (!LevelReader.HasBuiltIn(n))
                continue;
            var weight = Weight(LevelReader.ReadBuiltIn(n));
            if (weight > bestWeight)
            {
                best = n;
                bestWeight = weight;
            }
        }
        return best;
    }

    private static double Weight(LevelFile level)
    {
        var t = level.Terrain;
        var samples = (t.Size[0] / t.Cell + 1) * (t.Size[1] / t.Cell + 1);
        var things = level.Props.Count + level.Vehicles.Count + level.Trailers.Count + level.Cargo.Count
            + level.Traffic.Count + level.Roads.Sum(r => r.Points.Count);
        return samples + 100.0 * things;
    }

    /// <summary>"2" for built-in level 2, else a path to a level file; empty for the heaviest.</summary>
    public static (string Name, Func<LevelFile> Read) Resolve(string? argument)
    {
        if (string.IsNullOrEmpty(argument))
            argument = Heaviest().ToString(CultureInfo.InvariantCulture);
        if (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            if (!LevelReader.HasBuiltIn(number))
                throw new ArgumentException($"There is no built-in level {number}.");
            return ($"level {number}", () => LevelReader.ReadBuiltIn(number));
        }
        var path = Path.GetFullPath(argument);
        if (!File.Exists(path))
            throw new ArgumentException($"There is no level file {path}.");
        return (Path.GetFileName(path), () => LevelReader.Parse(Path.GetFileName(path), File.ReadAllText(path)));
    }

    /// <summary>A scene of the level; with <paramref name="drive"/>, a driver plays it.</summary>
    public static SceneDefinition Scene(Func<LevelFile> read, bool drive) => new()
    {
        Name = "bench-level",
        Prepare = progress => LevelScenes.Prepare(read, progress),
        Build = context =>
        {
            LevelScenes.Build(context);
            if (drive)
                new GameObject("Bench Driver").AddComponent<Driver>();
        },
    };

    /// <summary>Adds the driver's keys and taps to what the window reports.</summary>
    private sealed class DriverInput(IInputSource player) : IInputSource
    {
        private readonly List<Key> press = new();
        private readonly List<Key> release = new();
        private Vector2? tap;

        public IInputSource Player => player;

        public void Press(Key key) => press.Add(key);

        public void Release(Key key) => release.Add(key);

        public void Tap(Vector2 at) => tap = at;

        public void Poll(InputFrame frame)
        {
            player.Poll(frame);
            foreach (var k in press)
                frame.KeyPressed(k);
            foreach (var k in release)
                frame.KeyReleased(k);
            press.Clear();
            release.Clear();
            if (tap is { } at)
            {
                frame.PointerPosition = at;
                frame.PointerPressedThisFrame = true;
                frame.PointerReleasedThisFrame = true;
                tap = null;
            }
        }
    }

    /// <summary>
    /// Closes the briefing as a player would, then drives whichever vehicle is in use towards the
    /// current route target: the camera moves over the land as it does in play.
    /// </summary>
    internal sealed class Driver : Behaviour
    {
        private readonly HashSet<Key> held = new();
        private DriverInput input = null!;

        /// <summary>True once the briefing is closed and the driving has begun.</summary>
        public bool InPlay { get; private set; }

        protected internal override void Start()
        {
            input = new DriverInput(Engine.Current.InputSource);
            Engine.Current.InputSource = input;
            StartCoroutine(Play());
        }

        protected internal override void OnDestroy()
        {
            if (Engine.CurrentOrNull is { } engine && engine.InputSource == input)
                engine.InputSource = input.Player;
        }

        private void Hold(Key key, bool on)
        {
            if (on && held.Add(key))
                input.Press(key);
            else if (!on && held.Remove(key))
                input.Release(key);
        }

        private IEnumerator Play()
        {
            yield return new WaitForSecondsRealtime(0.3f);
            foreach (var panel in GameObject.FindObjectsOfType<HideBlackPanel>())
                panel.HideNow();
            if (GameObject.FindObjectOfType<Mission_Brief>() is { } brief)
            {
                yield return new WaitForSeconds(0.5f);
                input.Tap(brief.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
                yield return new WaitUntil(() => brief.Can_Close);
                yield return new WaitForSeconds(0.5f);
                input.Tap(brief.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
            }
            yield return new WaitForSeconds(1f);
            if (GameObject.MainCamera?.GetComponent<Game_Manager>()?.Panel_Instructions is { ActiveInHierarchy: true } instructions
                && instructions.Transform.Find("Button_Close") is { } close)
                input.Tap(close.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
            InPlay = true;
            var route = GameObject.MainCamera?.GetComponent<Arrow_Targets>();
            // Found once, so that the driving itself allocates nothing the suite would count.
            var trucks = GameObject.FindObjectsOfType<Truck_Simulator>(includeInactive: true);
            var excavators = GameObject.FindObjectsOfType<Excavator_Movement>(includeInactive: true);
            while (true)
            {
                var truck = FirstEnabled(trucks);
                var excavator = truck is null ? FirstEnabled(excavators) : null;
                Transform? vehicle = truck?.Transform ?? excavator?.Transform;
                if (vehicle is not null && route is { Targets.Count: > 0 })
                {
                    var target = route.Targets[Math.Clamp(route.Current_Target, 0, route.Targets.Count - 1)].Position;
                    var toGo = new Vector2(target.X - vehicle.Position.X, target.Z - vehicle.Position.Z);
                    var error = Wrap180(MathF.Atan2(toGo.X, toGo.Y) * EulerMath.Rad2Deg - vehicle.EulerAngles.Y);
                    var (gas, left, right) = truck is not null ? (Key.S, Key.A, Key.D) : (Key.Up, Key.Left, Key.Right);
                    Hold(gas, toGo.Length() > 3f);
                    Hold(left, error < -4f);
                    Hold(right, error > 4f);
                }
                // Checked every frame: the driven vehicle changes as the mission goes on.
                yield return null;
            }
        }

        private static T? FirstEnabled<T>(List<T> all)
            where T : Behaviour
        {
            foreach (var b in all)
            {
                if (b.IsActiveAndEnabled)
                    return b;
            }
            return null;
        }

        private static float Wrap180(float a)
        {
            a %= 360f;
            return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
        }
    }
}
