using System.Text.Json;
using DigHaul.Game;

namespace DigHaul.Content.Levels;

// What one level file says, as read from JSON (snake_case names; docs/level-format.md describes
// every field). Positions on the ground are [x, z] pairs: the builder puts them on the terrain.

/// <summary>One level: where it is, what is in it, and what the player has to do.</summary>
public sealed class LevelFile
{
    /// <summary>Version of the format; this build reads version 1.</summary>
    public int Format { get; init; }

    /// <summary>The level's number, 1 to 30; it must match the file's name.</summary>
    public int Level { get; init; }

    public string Name { get; init; } = "";

    /// <summary>The mission's shape: dig, dig-haul, dig-trailer, dig-then-haul, tow, cargo or special.</summary>
    public string Kind { get; init; } = "";

    /// <summary>Seconds in which the scripted driver finishes the mission.</summary>
    public float ParTime { get; init; }

    public int RewardWin { get; init; }

    public int RewardLose { get; init; } = 200;

    /// <summary>The mission text the briefing types out.</summary>
    public string Briefing { get; init; } = "";

    /// <summary>The excavator's instructions panel (levels 1 and 2), or null for none.</summary>
    public string? Instructions { get; init; }

    /// <summary>Tutorial pages, each closed by the control it teaches; empty for no tutorial.</summary>
    public List<TutorialPage> Tutorial { get; init; } = new();

    public LevelSetting Setting { get; init; } = new();

    public TerrainSpec Terrain { get; init; } = new();

    /// <summary>Ground patches that set the engine torque ("sand", "Road").</summary>
    public List<SurfaceSpec> Surfaces { get; init; } = new();

    public List<RoadSpec> Roads { get; init; } = new();

    /// <summary>Still water lying in the ground's dips: rivers, ponds, harbour basins.</summary>
    public List<WaterSpec> Water { get; init; } = new();

    public List<PropSpec> Props { get; init; } = new();

    /// <summary>Kits of scenery laid out by area: town blocks, junctions, port yards, quays.</summary>
    public List<ScenerySpec> Scenery { get; init; } = new();

    public List<VehicleSpec> Vehicles { get; init; } = new();

    public List<WorkZoneSpec> WorkZones { get; init; } = new();

    public List<ReceiverSpec> Receivers { get; init; } = new();

    /// <summary>Ordinary dumpsters that still have to be filled when the level starts.</summary>
    public int TotalDumpsters { get; init; }

    /// <summary>The route's targets, in the order they are reached: the first one shown, then one per advance.</summary>
    public List<RouteTarget> Route { get; init; } = new();

    public DestinationSpec? Destination { get; init; }

    /// <summary>Trigger volumes that vanish when a vehicle reaches them.</summary>
    public List<CheckpointSpec> Checkpoints { get; init; } = new();

    public List<TrailerSpec> Trailers { get; init; } = new();

    public List<CargoSpec> Cargo { get; init; } = new();

    public List<TrafficSpec> Traffic { get; init; } = new();
}

public sealed class TutorialPage
{
    public string Text { get; init; } = "";

    /// <summary>
    /// What closes the page: a control used (Accelerator, Brake, Left, Right, Steering (either),
    /// HandBrake, Arm, Body, Wrist) or a bucket event (Sand, Loaded, Poured).
    /// </summary>
    public string Control { get; init; } = "";
}

/// <summary>The look of a level: sky, light, fog and the terrain's palette (colours are [r, g, b] from 0 to 1).</summary>
public sealed class LevelSetting
{
    public string Name { get; init; } = "quarry";

    public float[] Sky { get; init; } = [0.55f, 0.72f, 0.9f];

    public float[] Light { get; init; } = [1f, 0.96f, 0.88f];

    public float LightIntensity { get; init; } = 1f;

    /// <summary>The sun's direction as [pitch, yaw] degrees.</summary>
    public float[] LightAngles { get; init; } = [50f, 30f];

    public float[] Ambient { get; init; } = [0.42f, 0.44f, 0.48f];

    public float[] Fog { get; init; } = [0.7f, 0.78f, 0.86f];

    public float FogNear { get; init; } = 180f;

    public float FogFar { get; init; } = 650f;

    public float[] Ground { get; init; } = [0.42f, 0.55f, 0.3f];

    /// <summary>What the ground is made of, which the ground colour tints: grass, gravel, sand or concrete.</summary>
    public string GroundTexture { get; init; } = "grass";

    public float[] Sand { get; init; } = [0.82f, 0.68f, 0.42f];

    public float[] Road { get; init; } = [0.25f, 0.25f, 0.27f];

    /// <summary>The colour of the level's water; an alpha below 1 lets the river bed show through.</summary>
    public float[] Water { get; init; } = [0.2f, 0.42f, 0.5f, 0.82f];
}

/// <summary>The ground: a height grid of <c>size</c> units centred on the origin, with hills.</summary>
public sealed class TerrainSpec
{
    /// <summary>[width, depth] in world units.</summary>
    public float[] Size { get; init; } = [600f, 600f];

    public float Cell { get; init; } = 5f;

    public float BaseHeight { get; init; }

    public List<HillSpec> Hills { get; init; } = new();

    /// <summary>Height of gentle random bumps (seeded by the level number, so every run is the same).</summary>
    public float Roughness { get; init; }
}

/// <summary>A smooth bump (or a dip with a negative height).</summary>
public sealed class HillSpec
{
    public float[] At { get; init; } = [];

    public float Radius { get; init; } = 50f;

    public float Height { get; init; } = 10f;
}

public sealed class SurfaceSpec
{
    /// <summary>"sand" or "Road".</summary>
    public string Tag { get; init; } = "";

    public float[] At { get; init; } = [];

    /// <summary>[width, depth].</summary>
    public float[] Size { get; init; } = [];

    public float Heading { get; init; }
}

/// <summary>A flat sheet of water: drawn, never driven on (a machine that goes in sinks to the bed below).</summary>
public sealed class WaterSpec
{
    public float[] At { get; init; } = [];

    /// <summary>[width, depth].</summary>
    public float[] Size { get; init; } = [];

    public float Heading { get; init; }

    /// <summary>Height of the surface above the terrain's base (negative: below it, in a dip).</summary>
    public float Height { get; init; } = -1f;
}

/// <summary>A road: a polyline of [x, z] points and a width; its surface is tagged "Road".</summary>
public sealed class RoadSpec
{
    public List<float[]> Points { get; init; } = new();

    public float Width { get; init; } = 10f;

    /// <summary>Height of the road above the base at each point (empty: level); the road climbs evenly between them.</summary>
    public List<float> Heights { get; init; } = new();
}

public sealed class PropSpec
{
    /// <summary>A model of the prop catalogue: cone, barrier, crate, barrel, rock, tree, building, fence, pipe, container, sand_pile.</summary>
    public string Model { get; init; } = "";

    public float[] At { get; init; } = [];

    public float Heading { get; init; }

    public float Scale { get; init; } = 1f;

    /// <summary>Tagged "Props": a vehicle that hits it takes damage.</summary>
    public bool Hazard { get; init; } = true;
}

/// <summary>One piece of a scenery kit, filling <see cref="Size"/> around <see cref="At"/>.</summary>
public sealed class ScenerySpec
{
    /// <summary>town_block, junction, port_yard or quay.</summary>
    public string Kit { get; init; } = "";

    public float[] At { get; init; } = [];

    /// <summary>[width, depth].</summary>
    public float[] Size { get; init; } = [];

    public float Heading { get; init; }

    /// <summary>Picks the heights and colours of what the kit puts there; the same seed makes the same block.</summary>
    public int Seed { get; init; }
}

public sealed class VehicleSpec
{
    /// <summary>The name other entries use for this vehicle.</summary>
    public string Id { get; init; } = "";

    /// <summary>excavator, dump_truck, trailer_truck, flatbed, dozer or forklift.</summary>
    public string Type { get; init; } = "";

    public float[] At { get; init; } = [];

    public float Heading { get; init; }

    /// <summary>The vehicle the briefing starts (exactly one per level).</summary>
    public bool Starts { get; init; }

    /// <summary>Designer values: public fields of the vehicle's components, by name, with numbers or true/false.</summary>
    public Dictionary<string, JsonElement> Values { get; init; } = new();
}

/// <summary>Where the excavator digs: the hand-brake button shows inside, and its ground is sand.</summary>
public sealed class WorkZoneSpec
{
    public float[] At { get; init; } = [];

    /// <summary>[width, depth].</summary>
    public float[] Size { get; init; } = [24f, 24f];

    public float Heading { get; init; }

    /// <summary>Degrees the ground rises along the zone's heading, from its near edge: a pit cut into a hillside.</summary>
    public float Slope { get; init; }
}

/// <summary>Something the excavator pours sand into.</summary>
public sealed class ReceiverSpec
{
    public string Id { get; init; } = "";

    /// <summary>Must be "Dumpster": the bucket only pours into objects of that name.</summary>
    public string Name { get; init; } = ObjectNames.Dumpster;

    /// <summary>dumpster, truck_bed or trailer_bed.</summary>
    public string Kind { get; init; } = "";

    /// <summary>Where a dumpster stands (beds ride on their vehicle).</summary>
    public float[]? At { get; init; }

    public float Heading { get; init; }

    public int RequiredSands { get; init; } = 1;

    /// <summary>The truck whose bed this is (truck_bed, trailer_bed).</summary>
    public string? Vehicle { get; init; }

    /// <summary>A dumpster: when the level's last one is full, start <see cref="Truck"/> instead of winning.</summary>
    public bool MultipleTrailers { get; init; }

    /// <summary>The truck that <see cref="MultipleTrailers"/> starts.</summary>
    public string? Truck { get; init; }
}

public sealed class RouteTarget
{
    public float[] At { get; init; } = [];

    /// <summary>What the target marks, for the reader of the file.</summary>
    public string Label { get; init; } = "";
}

public sealed class DestinationSpec
{
    public float[] At { get; init; } = [];

    /// <summary>[width, height, depth] of the trigger volume.</summary>
    public float[] Size { get; init; } = [16f, 8f, 16f];

    public float Heading { get; init; }
}

public sealed class CheckpointSpec
{
    public float[] At { get; init; } = [];

    public float[] Size { get; init; } = [12f, 6f, 4f];

    public float Heading { get; init; }
}

/// <summary>A trailer waiting to be hitched by <see cref="Truck"/>.</summary>
public sealed class TrailerSpec
{
    public string Id { get; init; } = "";

    public float[] At { get; init; } = [];

    public float Heading { get; init; }

    public string Truck { get; init; } = "";

    /// <summary>box, flatbed or low_loader.</summary>
    public string Model { get; init; } = "flatbed";

    public float Mass { get; init; } = 1500f;

    /// <summary>The hitch breaks under a pull above this.</summary>
    public float BreakForce { get; init; } = 60000f;
}

/// <summary>Machinery carried on a truck; dropping it loses the mission.</summary>
public sealed class CargoSpec
{
    /// <summary>The deck it rides on: a flatbed truck, or a trailer (by its id) with a deck.</summary>
    public string Vehicle { get; init; } = "";

    /// <summary>forklift, dozer, tank or crate.</summary>
    public string Model { get; init; } = "";

    public bool Explosive { get; init; }

    public float ExplosionForce { get; init; }

    public float Mass { get; init; } = 400f;
}

/// <summary>A path that AI cars follow.</summary>
public sealed class TrafficSpec
{
    public List<float[]> Points { get; init; } = new();

    public bool Loop { get; init; } = true;

    public int Cars { get; init; } = 1;

    public float Speed { get; init; } = 10f;

    /// <summary>Stretches where cars slow down and signal.</summary>
    public List<CheckpointSpec> TurnZones { get; init; } = new();
}
