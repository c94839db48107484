using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Effects;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// What answers each step of the dig: the bucket icon in the display, the puff and the pour
/// stream, soft shadows under the bucket and the vehicles, the frame round the receiver to fill
/// and its pour counter from the level's start. Nothing here decides when the bucket fills or pours.
/// </summary>
internal static class DigFeedback
{
    private static readonly Lazy<Mesh> ShadowMesh = new(() => SoftDisc(24));
    private static readonly Lazy<Material> ShadowMaterial = new(() => new Material("blob_shadow", new Color(1f, 1f, 1f, 0.5f)) { Unlit = true, DoubleSided = true });
    private static readonly Lazy<Material> FrameMaterial = new(() => new Material("receiver_frame", new Color(0.3f, 1f, 0.45f)) { Unlit = true });

    public static void Build(LevelHub hub, LevelVehicles vehicles, Color sand)
    {
        var receivers = GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>().ToArray();
        foreach (var vehicle in vehicles.All)
        {
            var box = vehicle.Root.GetComponents<BoxCollider>().Where(b => !b.IsTrigger).ToList();
            var size = box.Count == 0 ? new Vector3(3f, 1f, 4f) : box.Select(b => b.Size).Aggregate(Vector3.Max);
            Shadow(vehicle.Root.Transform, new Vector2(size.X * 0.78f, size.Z * 0.72f), 0.75f, 0.25f, Physics.DefaultRaycastLayers, followYaw: true).Beyond_Sun_Shadow = true;
            if (vehicle.Bucket is not { } bucket)
                continue;
            // The bucket's shadow also falls on a truck's bed, which is on the vehicles' layer.
            Shadow(bucket.Transform, new Vector2(0.75f, 0.75f), 0.6f, 0.6f, -1, followYaw: false);
            var effects = bucket.GameObject.AddComponent<Sand_Effects>();
            effects.Bucket = bucket;
            effects.Sand_Color = sand;
            BucketIcon.Add(hub.Display.Canvas, bucket);
        }
        for (var i = 0; i < receivers.Length; i++)
            Frame(receivers[i], receivers[..i]);
        if (hub.Game.T_Mission_Notif is { } notif)
            Counter(notif, receivers);
    }

    private static Blob_Shadow Shadow(Transform target, Vector2 size, float strength, float rayStart, int mask, bool followYaw)
    {
        var o = new GameObject("Blob_Shadow");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShadowMesh.Value;
        r.SharedMaterial = ShadowMaterial.Value;
        var shadow = o.AddComponent<Blob_Shadow>();
        shadow.Target = target;
        shadow.Size = size;
        shadow.Strength = strength;
        shadow.Ray_Start = rayStart;
        shadow.Layer_Mask = mask;
        shadow.Follow_Yaw = followYaw;
        shadow.Patch = r;
        return shadow;
    }

    /// <summary>Four glowing bars round the top of the receiver's volume, a little outside its rim.</summary>
    private static void Frame(Dumpster_Sand_Trigger receiver, Dumpster_Sand_Trigger[] before)
    {
        var volume = receiver.GetComponent<BoxCollider>();
        var size = volume?.Size ?? new Vector3(3f, 2f, 3f);
        var centre = volume?.Center ?? new Vector3(0f, 1f, 0f);
        var top = centre.Y + size.Y / 2f + 0.08f;
        const float bar = 0.16f;
        var (hx, hz) = (size.X / 2f + bar / 2f, size.Z / 2f + bar / 2f);
        var b = new MeshBuilder("receiver_frame");
        b.AddBox(new Vector3(centre.X, top, centre.Z - hz), new Vector3(hx * 2f + bar, bar, bar));
        b.AddBox(new Vector3(centre.X, top, centre.Z + hz), new Vector3(hx * 2f + bar, bar, bar));
        b.AddBox(new Vector3(centre.X - hx, top, centre.Z), new Vector3(bar, bar, hz * 2f));
        b.AddBox(new Vector3(centre.X + hx, top, centre.Z), new Vector3(bar, bar, hz * 2f));
        var o = new GameObject("Receiver_Frame", receiver.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh();
        r.SharedMaterial = FrameMaterial.Value;
        var glow = o.AddComponent<Receiver_Highlight>();
        glow.Receiver = receiver;
        glow.Before = before;
        glow.Frame = r;
    }

    /// <summary>The stand-in counter, laid over the mission line with its look.</summary>
    private static void Counter(Text notif, Dumpster_Sand_Trigger[] receivers)
    {
        var label = UiBuilder.Label("Pour_Counter", notif, UiLayout.Fill(), "", notif.FontSize, notif.Alignment, notif.Color, bold: notif.Bold);
        label.RaycastTarget = false;
        var counter = label.GameObject.AddComponent<Pour_Counter>();
        counter.Notif = notif;
        counter.Label = label;
        counter.Receivers = receivers;
        // The mission line's backdrop shows behind the stand-in too.
        foreach (var back in GameObject.FindObjectsOfType<ShownWithText>(includeInactive: true).Where(s => s.Text == notif))
            back.Also = label;
    }

    /// <summary>A flat disc, dark at the middle and clear at the rim, in the vertex colours.</summary>
    private static Mesh SoftDisc(int slices)
    {
        var b = new MeshBuilder("blob_shadow");
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f), new Color(0f, 0f, 0f, 1f));
        var mid = new int[slices];
        var rim = new int[slices];
        for (var i = 0; i < slices; i++)
        {
            var a = i * MathF.Tau / slices;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            mid[i] = b.AddVertex(d * 0.55f, Vector3.UnitY, new Vector2(0.5f), new Color(0f, 0f, 0f, 0.8f));
            rim[i] = b.AddVertex(d, Vector3.UnitY, new Vector2(0.5f), new Color(0f, 0f, 0f, 0f));
        }
        for (var i = 0; i < slices; i++)
        {
            var j = (i + 1) % slices;
            b.AddTriangle(centre, mid[j], mid[i]);
            b.AddTriangle(mid[i], mid[j], rim[j]);
            b.AddTriangle(mid[i], rim[j], rim[i]);
        }
        return b.ToMesh();
    }
}
