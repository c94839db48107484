using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Effects;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenes;

/// <summary>
/// The sand in a level's work zones: a patch of fine grid laid over the ground, which sinks where
/// the bucket takes a load. The ground under each zone is dug out into a basin (what the ground's
/// mesh and collider are built from), so a pit has room to form; the patch covers the basin to
/// its rim, and no pit ever goes deeper than the basin's floor, so the two never cross.
/// </summary>
internal static class SandPatches
{
    /// <summary>The deepest a pit goes below the untouched sand: a little less than the bucket reaches below the tracks.</summary>
    public const float PitDepth = 0.6f;

    /// <summary>How far the ground is lowered under a zone, one ground cell inside its edges.</summary>
    public const float BasinDepth = 2.5f;

    /// <summary>Sand always keeps this much above the basin's floor.</summary>
    public const float Clearance = 0.25f;

    /// <summary>The sand lies this far above the ground, as the flat sand did.</summary>
    public const float Lift = 0.04f;

    /// <summary>About this far apart are the patch's samples: fine enough for a bucket-wide bite to show.</summary>
    public const float Cell = 0.6f;

    /// <summary>Nothing is dug out this near a dumpster or a parked vehicle in the zone: they stand on untouched sand.</summary>
    public const float KeepClear = 4f;

    /// <summary>
    /// The ground with a basin under each work zone: every sample at least one cell inside the
    /// zone (so every triangle that sinks lies within the zone and the ground outside is unchanged)
    /// is lowered by <see cref="BasinDepth"/>. The ground itself is returned when there is no zone.
    /// </summary>
    public static HeightGrid Carve(LevelFile level, HeightGrid ground)
    {
        if (level.WorkZones.Count == 0)
            return ground;
        var carved = new HeightGrid(ground.Width, ground.Depth, ground.CellSize, ground.Origin);
        for (var iz = 0; iz <= ground.Depth; iz++)
        {
            for (var ix = 0; ix <= ground.Width; ix++)
                carved[ix, iz] = ground[ix, iz];
        }
        foreach (var zone in level.WorkZones)
        {
            var centre = LevelTerrain.At(zone.At);
            var h = zone.Heading * EulerMath.Deg2Rad;
            var (sin, cos) = (MathF.Sin(h), MathF.Cos(h));
            // A triangle's corners are within a cell of each other along x and z, so this far along the zone's own axes.
            var inset = ground.CellSize * (MathF.Abs(sin) + MathF.Abs(cos)) + 0.01f;
            var (hx, hz) = (zone.Size[0] / 2f - inset, zone.Size[1] / 2f - inset);
            if (hx <= 0f || hz <= 0f)
                continue;
            var reach = new Vector2(zone.Size[0], zone.Size[1]).Length() / 2f;
            var (ix0, ix1) = (Sample(centre.X - reach, ground.Origin.X, ground.CellSize, ground.Width), Sample(centre.X + reach, ground.Origin.X, ground.CellSize, ground.Width));
            var (iz0, iz1) = (Sample(centre.Y - reach, ground.Origin.Y, ground.CellSize, ground.Depth), Sample(centre.Y + reach, ground.Origin.Y, ground.CellSize, ground.Depth));
            for (var iz = iz0; iz <= iz1; iz++)
            {
                for (var ix = ix0; ix <= ix1; ix++)
                {
                    var d = new Vector2(ground.Origin.X + ix * ground.CellSize, ground.Origin.Y + iz * ground.CellSize) - centre;
                    var across = d.X * cos - d.Y * sin;
                    var along = d.X * sin + d.Y * cos;
                    if (MathF.Abs(across) <= hx && MathF.Abs(along) <= hz)
                        carved[ix, iz] = MathF.Min(carved[ix, iz], ground[ix, iz] - BasinDepth);
                }
            }
        }
        return carved;
    }

    /// <summary>One patch of sand for each work zone, named "Terrain" and tagged sand like the flat sand was.</summary>
    public static void Build(LevelFile level, HeightGrid ground, HeightGrid carved, Material sand)
    {
        var keep = new List<Vector2>();
        foreach (var r in level.Receivers)
        {
            if (r.At is { } at)
                keep.Add(LevelTerrain.At(at));
        }
        foreach (var v in level.Vehicles)
        {
            if (v.Type != "excavator")
                keep.Add(LevelTerrain.At(v.At));
        }
        foreach (var zone in level.WorkZones)
            Patch(zone, ground, carved, sand, keep);
    }

    private static void Patch(WorkZoneSpec zone, HeightGrid ground, HeightGrid carved, Material sand, List<Vector2> keep)
    {
        var centre = LevelTerrain.At(zone.At);
        var o = new GameObject(ObjectNames.Terrain) { Tag = Tags.Sand };
        o.Transform.Position = new Vector3(centre.X, ground.HeightAt(centre.X, centre.Y), centre.Y);
        o.Transform.Rotation = EulerMath.FromEuler(0f, zone.Heading, 0f);
        var nx = Math.Max(2, (int)MathF.Round(zone.Size[0] / Cell));
        var cell = zone.Size[0] / nx;
        var nz = Math.Max(2, (int)MathF.Round(zone.Size[1] / cell));
        var grid = new HeightGrid(nx, nz, cell, new Vector2(-nx * cell / 2f, -nz * cell / 2f));
        var floors = new float[(nx + 1) * (nz + 1)];
        var y = o.Transform.Position.Y;
        for (var iz = 0; iz <= nz; iz++)
        {
            for (var ix = 0; ix <= nx; ix++)
            {
                var world = o.Transform.TransformPoint(new Vector3(grid.Origin.X + ix * cell, 0f, grid.Origin.Y + iz * cell));
                var sandTop = Sand_Patch.TriangleHeight(ground, world.X, world.Z) - y + Lift;
                var basin = Sand_Patch.TriangleHeight(carved, world.X, world.Z) - y + Clearance;
                var lowest = MathF.Max(sandTop - PitDepth, basin);
                foreach (var k in keep)
                {
                    if (Vector2.Distance(k, new Vector2(world.X, world.Z)) < KeepClear)
                        lowest = sandTop;
                }
                grid[ix, iz] = sandTop;
                floors[iz * (nx + 1) + ix] = MathF.Min(lowest, sandTop);
            }
        }
        // The minimap leaves the patch's own sand to the flat sheet below.
        o.AddComponent<Sand_Patch>().Build(grid, floors, sand, layer: Vehicles.LevelHub.GroundLayer);
        MapCopy(o, grid, sand);
    }

    /// <summary>
    /// The minimap shows the patch as one flat sheet of sand over the ground (a pit is too small
    /// for its pixels to show); the patch's own sand is on a layer the minimap leaves out.
    /// </summary>
    private static void MapCopy(GameObject patch, HeightGrid grid, Material sand)
    {
        var highest = float.MinValue;
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
                highest = MathF.Max(highest, grid[ix, iz]);
        }
        var size = new Vector2(grid.Width * grid.CellSize, grid.Depth * grid.CellSize);
        var sheet = new GameObject("Sand_Map", patch.Transform) { Layer = LevelBuilder.MinimapLayer };
        sheet.Transform.LocalPosition = new Vector3(grid.Origin.X + size.X / 2f, highest, grid.Origin.Y + size.Y / 2f);
        var r = sheet.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(size.X, 0.02f, size.Y));
        r.SharedMaterial = sand;
        r.Static = true;
    }

    private static int Sample(float at, float origin, float cell, int count) => Math.Clamp((int)MathF.Floor((at - origin) / cell), 0, count);
}
