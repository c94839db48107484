/*
 * Registers a playable demo scene whose whole level is JSON text held in a constant. Registration
 * only hands two delegates to the engine's scene list: the first passes LevelScenes a function
 * that parses the text, the second builds the level and then adds a helper object. Once started,
 * that helper waits briefly and hides the black panels it finds, standing in for the loader.
 */
using System.Collections;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Platform;

namespace DigHaul.Content.Traffic;

/// <summary>
/// "traffic" (<c>--scene traffic</c>): a level with traffic, built by the level builder from the
/// file below. A dump truck waits in the eastbound lane, so the loop's cars queue behind it; the
/// loop north of the road turns right at every corner, through turn zones. The excavator fills
/// the truck; when the truck drives off, the queue moves on.
/// </summary>
internal static class TrafficScenes
{
    public const string Name = "traffic";

    public static void Register(Engine engine)
    {
        // Nothing is parsed here: the JSON is read only when the function given to
        // LevelScenes.Prepare is called, so a mistake in the text shows up when the scene is
        // prepared, not at registration.
        engine.Scenes.Register(new SceneDefinition
        {
            Name = Name,
            Prepare = progress => LevelScenes.Prepare(() => LevelReader.Parse("traffic-demo.json", File), progress),
            Build = context =>
            {
                LevelScenes.Build(context);
                // A coroutine needs a live behaviour to run on, so this otherwise empty object
                // exists to carry one.
                new GameObject("Traffic_Demo").AddComponent<Lift_Black_Panel>();
            },
        });
    }

    /// <summary>Does what the loader does over a fresh level: lets the briefing start.</summary>
    private sealed class Lift_Black_Panel : Behaviour
    {
        protected override void Start() => StartCoroutine(Lift());

        private static IEnumerator Lift()
        {
            // Counts real seconds, so the wait ends even if the game's time scale is zero. The
            // search comes after it, so panels created during the wait are found too; with none,
            // the loop does nothing.
            yield return new WaitForSecondsRealtime(0.3f);
            foreach (var panel in GameObject.FindObjectsOfType<HideBlackPanel>())
                panel.HideNow();
        }
    }

    /// <summary>
    /// Lane centres sit a quarter of the 14-wide road from its middle, 3.5 units: the road along x
    /// = 160 gives the path x = 156.5, and the one along z = -110 gives -106.5. The truck at z =
    /// -3.5 therefore stands right on the first path. Move a road and its path points, turn zones,
    /// truck and drop-off must move with it. The text holds // comments, which the parser has to
    /// accept.
    /// </summary>
    public const string File = """
    {
      "format": 1, "level": 5, "name": "Traffic Crossing", "kind": "dig-haul",
      "par_time": 200, "reward_win": 700,
      "briefing": "The road is busy today. The dump truck waits in the eastbound lane, and the cars queue behind it. Fill its bed, then drive it to the drop-off and let the traffic go.",
      "setting": { "name": "countryside", "fog_near": 220, "fog_far": 700 },
      "terrain": { "size": [640, 640], "cell": 5, "roughness": 0.4,
        "hills": [ { "at": [-220, 200], "radius": 90, "height": 30 }, { "at": [230, -220], "radius": 80, "height": 24 } ] },
      "roads": [
        { "points": [[-300, 0], [300, 0]], "width": 14 },
        { "points": [[160, 0], [160, -110], [-200, -110], [-200, 0]], "width": 14 },
        { "points": [[-10, 0], [-10, 200], [120, 200], [120, 0]], "width": 14 }
      ],
      "props": [
        { "model": "tree", "at": [-70, -30], "hazard": false },
        { "model": "tree", "at": [-30, 22], "scale": 1.3, "hazard": false },
        { "model": "building", "at": [75, 60], "heading": 0 },
        { "model": "container", "at": [-30, -40], "heading": 10 },
        { "model": "cone", "at": [-12, -9] }
      ],
      "vehicles": [
        { "id": "excavator", "type": "excavator", "at": [-24, -13], "heading": 80, "starts": true },
        { "id": "truck", "type": "dump_truck", "at": [10, -3.5], "heading": 90 }
      ],
      "work_zones": [ { "at": [8, -14], "size": [26, 10] } ],
      "receivers": [ { "id": "bed", "name": "Dumpster", "kind": "truck_bed", "vehicle": "truck", "required_sands": 3 } ],
      "total_dumpsters": 0,
      "route": [ { "at": [6, -9.5], "label": "the work zone beside the truck" }, { "at": [140, -3.5], "label": "the drop-off" } ],
      "destination": { "at": [140, -3.5], "size": [12, 8, 12] },
      "traffic": [
        {
          // Eastbound, then round the loop south of the road: right turns at every corner.
          "points": [[-196.5, -3.5], [156.5, -3.5], [156.5, -106.5], [-196.5, -106.5]],
          "loop": true, "cars": 6, "speed": 10,
          "turn_zones": [
            { "at": [156.5, -3.5], "size": [36, 6, 36] }, { "at": [156.5, -106.5], "size": [36, 6, 36] },
            { "at": [-196.5, -106.5], "size": [36, 6, 36] }, { "at": [-196.5, -3.5], "size": [36, 6, 36] }
          ]
        },
        {
          // Westbound, then north up the side road and round the block.
          "points": [[116.5, 3.5], [-6.5, 3.5], [-6.5, 196.5], [116.5, 196.5]],
          "loop": true, "cars": 4, "speed": 9,
          "turn_zones": [
            { "at": [-6.5, 3.5], "size": [36, 6, 36] }, { "at": [-6.5, 196.5], "size": [36, 6, 36] },
            { "at": [116.5, 196.5], "size": [36, 6, 36] }, { "at": [116.5, 3.5], "size": [36, 6, 36] }
          ]
        }
      ]
    }
    """;
}
