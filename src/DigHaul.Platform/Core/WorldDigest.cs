using System.Globalization;
using System.Numerics;

namespace DigHaul.Platform;

/// <summary>
/// A short fingerprint of the running world (the scene, the frame, and every live object's name,
/// activity and pose), so two runs can be compared for the same frames without comparing logs.
/// </summary>
public static class WorldDigest
{
    public static string Of(Engine engine)
    {
        // Fowler-Noll-Vo over the bits: the framework's hashes are seeded per process and would not compare across runs.
        var h = 14695981039346656037UL;
        void Add(long v)
        {
            for (var i = 0; i < 8; i++, v >>= 8)
                h = unchecked((h ^ (byte)v) * 1099511628211UL);
        }
        void AddText(string s)
        {
            foreach (var c in s)
                Add(c);
            Add(-1);
        }
        void AddVector(Vector3 v)
        {
            Add(BitConverter.SingleToInt32Bits(v.X));
            Add(BitConverter.SingleToInt32Bits(v.Y));
            Add(BitConverter.SingleToInt32Bits(v.Z));
        }

        AddText(engine.Scenes.ActiveName);
        Add(engine.Clock.FrameCount);
        foreach (var o in engine.Objects)
        {
            AddText(o.Name);
            Add(o.ActiveSelf ? 1 : 0);
            AddVector(o.Transform.LocalPosition);
            var r = o.Transform.LocalRotation;
            AddVector(new Vector3(r.X, r.Y, r.Z));
            Add(BitConverter.SingleToInt32Bits(r.W));
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
