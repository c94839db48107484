using System.Numerics;
using DigHaul.Game.Effects;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenes;

/// <summary>
/// A heap in every receiver that grows with each load poured in. The receiver's own load model
/// keeps its place in the rules (shown, lowered and raised as the loads come); what the player
/// sees is the heap that stands under it.
/// </summary>
internal static class SandHeaps
{
    public static void Build()
    {
        foreach (var receiver in GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>())
        {
            if (receiver.SandMesh is not { } model || model.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } shown)
                continue;
            // The floor: the bottom of the receiving volume, in the load model's space.
            var floor = model.Transform.InverseTransformPoint(receiver.Transform.Position).Y;
            if (receiver.GetComponent<BoxCollider>() is { } box)
                floor = model.Transform.InverseTransformPoint(receiver.Transform.TransformPoint(box.Center - new Vector3(0f, box.Size.Y / 2f, 0f))).Y;
            floor = MathF.Min(floor, mesh.BoundsMin.Y);
            var heap = new GameObject("Sand_Heap");
            var grow = heap.AddComponent<Sand_Heap>();
            grow.Receiver = receiver;
            grow.Floor = floor;
            grow.Attach(model.Transform);
            var o = new GameObject("Sand_Heap_Model", heap.Transform);
            o.Transform.LocalPosition = new Vector3(0f, -floor, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = shown.SharedMaterials;
            shown.Enabled = false;
        }
    }
}
