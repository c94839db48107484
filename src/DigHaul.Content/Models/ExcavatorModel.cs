using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The tracked excavator, 3 wide. Parts: "Tracks" (both belts, tread texture along v),
/// "Undercarriage" (plain), "Body" (the slewing house, painted; turns about its local Y),
/// "Body_Detail" (counterweight, glass, trim), "Arm" (boom and stick as one piece, painted;
/// turns about its local X at its root pivot), "Arm_Detail" (rams), "Wrist" (the bucket; turns
/// about its local X at the end of the arm), "Bucket_Sand" (the load in the bucket) and the four
/// lamps on the house. Its four wheels are hidden under the tracks. Anchors: "Cam_Position",
/// "COG", the limit markers "Max_Arm", "Min_Arm" (under "Body"), "Max_Wrist", "Min_Wrist" (under
/// "Arm"), "Bucket" (the bucket's trigger volume) and "Bucket_Tip" (the teeth), both under "Wrist".
/// </summary>
public static class ExcavatorModel
{
    public const float Width = 3f;

    /// <summary>Arm limit pushed up: the boom raised (local X Euler degrees, 0..360; -55).</summary>
    public const float ArmRaised = 305f;

    /// <summary>Arm limit pushed down: the boom lowered so the bucket digs below the tracks (17).</summary>
    public const float ArmLowered = 17f;

    /// <summary>Wrist limit: the bucket curled in, holding its load (85).</summary>
    public const float WristCurled = 85f;

    /// <summary>Wrist limit: the bucket opened out, pouring (-78).</summary>
    public const float WristOpen = 282f;

    public const float ArmRest = 345f;
    public const float WristRest = 20f;

    /// <summary>The arm's pivot under the body, and the wrist's pivot under the arm.</summary>
    public static readonly Vector3 ArmPivot = new(0.35f, 1.15f, 0.7f);

    public static readonly Vector3 WristPivot = new(0, 0, 6.6f);

    public static readonly Vector3 BodyPivot = new(0, 0.95f, 0);

    // The bucket is drawn with its mouth facing back at the machine, then turned this far about X,
    // so the whole working range of the wrist stays inside -90..90 degrees of local X, where Euler
    // angles read back the way they were written.
    private const float BucketTilt = 55f;

    public static VehicleModel Build()
    {
        var m = new VehicleModel("Excavator");
        const float hw = Width / 2f;

        var tracks = new MeshBuilder("Excavator_Tracks");
        foreach (var sign in new[] { -1f, 1f })
            ModelKit.AddTrackBelt(tracks, sign < 0 ? -hw : hw - 0.6f, sign < 0 ? -hw + 0.6f : hw, 3.6f, 0.85f, 0f);
        m.Add("Tracks", null, Vector3.Zero, tracks.ToMesh(), PartSurface.Track);

        var under = new MeshBuilder("Excavator_Undercarriage");
        under.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.4f, 2.4f), ModelKit.DarkSteel);
        foreach (var sign in new[] { -1f, 1f })
        {
            var x = sign * (hw - 0.3f);
            under.AddBox(new Vector3(x, 0.43f, 0), new Vector3(0.5f, 0.5f, 2.5f), Color.Lerp(ModelKit.MachineYellow, ModelKit.Black, 0.25f));
            under.AddCylinder(new Vector3(x, 0.425f, 1.35f), 0.34f, 0.53f, 8, Axis.X, ModelKit.Steel, ModelKit.Steel, smooth: false);
            under.AddCylinder(new Vector3(x, 0.425f, -1.35f), 0.34f, 0.53f, 8, Axis.X, ModelKit.DarkSteel, ModelKit.Steel, smooth: false);
            for (var i = 0; i < 4; i++)
                under.AddCylinder(new Vector3(x, 0.2f, -0.75f + i * 0.5f), 0.12f, 0.54f, 6, Axis.X, ModelKit.Steel, ModelKit.Steel, smooth: false);
        }
        under.AddCylinder(new Vector3(0, 0.85f, 0), 0.8f, 0.2f, 10, Axis.Y, ModelKit.DarkSteel, ModelKit.Steel, smooth: false);
        m.Add("Undercarriage", null, Vector3.Zero, under.ToMesh());

        // The house: painted shell, engine cover, cab and boom foot.
        var body = new MeshBuilder("Excavator_Body");
        body.AddBox(new Vector3(0, 0.5f, -0.15f), new Vector3(2.6f, 0.9f, 2.7f));
        body.AddBox(new Vector3(0.7f, 1.1f, -0.8f), new Vector3(1.2f, 0.3f, 1.2f));
        body.AddPrism([new(0.05f, 0.95f), new(1.2f, 0.95f), new(1.2f, 1.5f), new(1.02f, 2.05f), new(0.05f, 2.05f)], -1.3f, -0.35f);
        body.AddBox(new Vector3(ArmPivot.X, 1.05f, ArmPivot.Z), new Vector3(0.6f, 0.3f, 0.7f));
        m.Add("Body", null, BodyPivot, body.ToMesh(), PartSurface.Paint);

        var detail = new MeshBuilder("Excavator_Body_Detail");
        detail.AddPrism([new(-1.5f, 0.1f), new(-1.5f, 0.95f), new(-1.85f, 0.95f), new(-1.98f, 0.75f), new(-1.98f, 0.3f), new(-1.85f, 0.1f)], -1.3f, 1.3f,
            ModelKit.DarkSteel);
        // Cab glass: raked front, both sides, back.
        var rake = Vector3.Normalize(new Vector3(0, 0.55f, 0.18f)) * 0.02f;
        ModelKit.AddBeam(detail, new Vector3(-0.825f, 1.55f, 1.19f) + rake, new Vector3(-0.825f, 1.98f, 1.05f) + rake, 0.8f, 0.04f, ModelKit.Glass, Vector3.UnitZ);
        detail.AddBox(new Vector3(-0.825f, 1.25f, 1.215f), new Vector3(0.8f, 0.45f, 0.03f), ModelKit.Glass);
        detail.AddBox(new Vector3(-1.315f, 1.55f, 0.62f), new Vector3(0.03f, 0.8f, 0.95f), ModelKit.Glass);
        detail.AddBox(new Vector3(-0.335f, 1.6f, 0.62f), new Vector3(0.03f, 0.7f, 0.95f), ModelKit.Glass);
        detail.AddBox(new Vector3(-0.825f, 1.65f, 0.035f), new Vector3(0.75f, 0.6f, 0.03f), ModelKit.Glass);
        detail.AddBox(new Vector3(0.7f, 1.26f, -0.8f), new Vector3(1.0f, 0.03f, 0.8f), ModelKit.Black); // engine grille
        ModelKit.AddRod(detail, new Vector3(1.0f, 1.2f, -1.1f), new Vector3(1.0f, 1.75f, -1.1f), 0.07f, ModelKit.DarkSteel);
        ModelKit.AddRod(detail, new Vector3(1.25f, 1.0f, 0.9f), new Vector3(1.25f, 1.0f, -1.3f), 0.03f, ModelKit.Chrome, 4);
        ModelKit.AddRod(detail, new Vector3(1.25f, 0.95f, 0.9f), new Vector3(1.25f, 1.3f, 0.9f), 0.03f, ModelKit.Chrome, 4);
        TruckParts.AddHeadlights(detail, 0.5f, 2.1f, 0.9f, 0.16f);
        m.Add("Body_Detail", "Body", Vector3.Zero, detail.ToMesh());
        TruckParts.AddLamps(m, "Body", 1.3f, -1.99f, 0.7f, 1.21f, 0.35f, 0.3f);

        // Boom rising from the pivot to the elbow, stick running down to the wrist: one rigid arm.
        // The wrist lies level with the pivot at rest and the boom 30 degrees above it, so the
        // raised limit leaves the boom just short of upright.
        var elbow = new Vector3(0, 3.7f * MathF.Sin(30f * EulerMath.Deg2Rad), 3.7f * MathF.Cos(30f * EulerMath.Deg2Rad));
        var arm = new MeshBuilder("Excavator_Arm");
        arm.AddBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        ModelKit.AddBeam(arm, new Vector3(0, -0.1f, -0.15f), elbow + new Vector3(0, 0.05f, 0.2f), 0.42f, 0.5f, Color.White);
        ModelKit.AddBeam(arm, elbow + new Vector3(0, 0.2f, -0.25f), WristPivot + new Vector3(0, 0, 0.05f), 0.34f, 0.4f, Color.White);
        arm.AddBox(elbow, new Vector3(0.46f, 0.55f, 0.55f));
        m.Add("Arm", "Body", ArmPivot, arm.ToMesh(), PartSurface.Paint, EulerMath.FromEuler(ArmRest, 0, 0));

        var rams = new MeshBuilder("Excavator_Arm_Detail");
        void Ram(Vector3 from, Vector3 to, float radius)
        {
            var mid = Vector3.Lerp(from, to, 0.55f);
            ModelKit.AddRod(rams, from, mid, radius, ModelKit.DarkSteel);
            ModelKit.AddRod(rams, mid, to, radius * 0.55f, ModelKit.Chrome);
        }
        foreach (var sign in new[] { -1f, 1f })
            Ram(new Vector3(sign * 0.3f, -0.45f, 0.45f), new Vector3(sign * 0.3f, 0.45f, 1.9f), 0.11f);
        Ram(new Vector3(0, 0.55f, 1.2f), elbow + new Vector3(0, 0.45f, -0.1f), 0.1f);
        Ram(elbow + new Vector3(0, 0.4f, 0.35f), WristPivot + new Vector3(0, 0.35f, -0.35f), 0.08f);
        foreach (var pin in new[] { Vector3.Zero, elbow, WristPivot })
            rams.AddCylinder(pin, 0.09f, 0.6f, 6, Axis.X, ModelKit.Chrome, ModelKit.Chrome, smooth: false);
        m.Add("Arm_Detail", "Arm", Vector3.Zero, rams.ToMesh());

        var tilt = EulerMath.FromEuler(BucketTilt, 0, 0);
        var bucket = new MeshBuilder("Excavator_Bucket");
        bucket.Place(Vector3.Zero, tilt);
        foreach (var sign in new[] { -1f, 1f })
        {
            bucket.AddBox(new Vector3(sign * 0.5f, -0.5f, -0.18f), new Vector3(0.06f, 0.9f, 0.86f), ModelKit.Steel);
            bucket.AddBox(new Vector3(sign * 0.2f, -0.03f, 0.05f), new Vector3(0.06f, 0.25f, 0.35f), ModelKit.DarkSteel);
        }
        bucket.AddBox(new Vector3(0, -0.5f, 0.22f), new Vector3(1.0f, 0.9f, 0.06f), ModelKit.Steel);
        bucket.AddBox(new Vector3(0, -0.96f, -0.18f), new Vector3(1.06f, 0.08f, 0.86f), ModelKit.DarkSteel);
        bucket.AddBox(new Vector3(0, -0.085f, 0.02f), new Vector3(1.0f, 0.07f, 0.45f), ModelKit.Steel);
        for (var i = 0; i < 5; i++)
            bucket.AddWedge(new Vector3(-0.4f + i * 0.2f, -0.96f, -0.71f), new Vector3(0.1f, 0.08f, 0.2f), ModelKit.Chrome);
        m.Add("Wrist", "Arm", WristPivot, bucket.ToMesh(), PartSurface.Plain, EulerMath.FromEuler(WristRest, 0, 0));

        // The load fills the bucket and heaps out of its mouth a little wider than the bucket
        // itself, so a full bucket shows sand from behind and from the side, not only from the front.
        var load = new MeshBuilder("Excavator_Bucket_Sand");
        load.Transform = Matrix4x4.CreateFromQuaternion(tilt);
        load.AddBox(new Vector3(0, -0.52f, -0.2f), new Vector3(0.9f, 0.8f, 0.8f), ModelKit.SandColor);
        load.Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, -0.5f, -0.58f) * Matrix4x4.CreateFromQuaternion(tilt);
        ModelKit.AddMound(load, Vector3.Zero, 1.22f, 1.04f, 0.8f, 0.3f);
        m.Add("Bucket_Sand", "Wrist", Vector3.Zero, load.ToMesh(), PartSurface.Sand);

        TruckParts.AddWheels(m, 0.42f, 0.5f, hw - 0.3f, 1.3f, -1.3f, hidden: true);
        m.Anchor("Cam_Position", null, new Vector3(0, 7f, -13.5f), new Vector3(18, 0, 0));
        TruckParts.AddCog(m, 0.5f);
        m.Anchor("Max_Arm", "Body", ArmPivot, new Vector3(ArmRaised, 0, 0));
        m.Anchor("Min_Arm", "Body", ArmPivot, new Vector3(ArmLowered, 0, 0));
        m.Anchor("Max_Wrist", "Arm", WristPivot, new Vector3(WristOpen, 0, 0));
        m.Anchor("Min_Wrist", "Arm", WristPivot, new Vector3(WristCurled, 0, 0));
        m.Anchor("Bucket", "Wrist", Vector3.Transform(new Vector3(0, -0.5f, -0.2f), tilt), new Vector3(BucketTilt, 0, 0), new Vector3(1.0f, 0.9f, 0.9f));
        m.Anchor("Bucket_Tip", "Wrist", Vector3.Transform(new Vector3(0, -0.96f, -0.81f), tilt));
        return m;
    }
}
