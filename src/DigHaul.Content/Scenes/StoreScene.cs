/*
 * Builds the garage scene in code and wires it to a Store_Script, which receives the renderers,
 * finishes, prices, labels and panels as fields. Build sets the light and the room, places both
 * vehicles on turntables, puts the store on the camera object and ends with the interface, whose
 * buttons call the store's methods. A finish is known by its index, which ties together its
 * texture or colour, its price and its name. Two small behaviours then follow the store frame by
 * frame: one writes the name of the finish on show, the other copies the truck body's texture to
 * its bed.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Game.Ads;
using DigHaul.Game.Store;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>Scene 32, the garage: a lit showroom with the truck and the excavator on turntables, and the store's pages.</summary>
internal static class StoreScene
{
    public static SceneDefinition Definition => new() { Name = "store", Index = SceneIndex.Store, Build = Build };

    /// <summary>Finish 0 is free; the others rise evenly from 1,000 to 6,000 coins, in hundreds.</summary>
    public static int PriceOf(int index) => index == 0 ? 0 : (int)MathF.Round((1000f + (index - 1) * 5000f / 13f) / 100f) * 100;

    /// <summary>
    /// The grey that FREE COINS starts with. It is passed to the store as Col_Active, while the
    /// amber of Tab_On_Show goes in as Col_Deactive, so check both assignments in Build before
    /// swapping either colour.
    /// </summary>
    private static readonly Color Tab_Active = new(0.62f, 0.64f, 0.68f);
    private static readonly Color Tab_On_Show = new(1f, 0.74f, 0.12f);

    /// <summary>
    /// The order matters: the store needs the models' renderers, and the interface needs the store
    /// for its handlers.
    /// </summary>
    private static void Build(SceneContext context)
    {
        var settings = RenderSettings.Current;
        settings.SkyColor = new Color(0.16f, 0.17f, 0.2f);
        settings.AmbientColor = new Color(0.5f, 0.5f, 0.52f);
        settings.Fog = false;
        var sun = new GameObject("Directional light");
        sun.Transform.Rotation = EulerMath.FromEuler(40f, 200f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.2f;

        // The box is one unit thick and centred half a unit down, so its top lies at height 0,
        // where the turntables stand.
        Piece("Floor", MeshBuilder.Box(new Vector3(80f, 1f, 60f), new Vector3(0f, -0.5f, 0f)), Vector3.Zero, new Color(0.32f, 0.33f, 0.36f), TextureFactory.Concrete());
        Piece("Back_Wall", MeshBuilder.Box(new Vector3(80f, 20f, 1f), new Vector3(0f, 10f, 0f)), new Vector3(0f, 0f, 18f), new Color(0.42f, 0.4f, 0.38f));

        // The truck gets separate finish and paint materials, starting on finish 0. Its model root
        // is kept because the follower for the bed is attached to it further down.
        var truckModel = Turntable("Truck_Turntable", new Vector3(-6f, 0f, 4f), DumpTruckModel.Build(), out var truckParts, new Material("store_finish", Color.White, Textures.Finish(0)), new Material("store_truck_paint", ModelKit.MachineYellow));
        var excavatorPaint = new Material("store_excavator_paint", TextureFactory.ExcavatorColors[0]);
        // One material serves as both finish and paint, so the parts using either start in the
        // same first colour.
        Turntable("Excavator_Turntable", new Vector3(7f, 0f, 4f), ExcavatorModel.Build(), out var excavatorParts, excavatorPaint, excavatorPaint);

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0.5f, 6.5f, -17f);
        camera.Transform.Rotation = EulerMath.FromEuler(14f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Matches the sky colour, so whatever the floor and wall leave uncovered has the same
        // tone.
        cam.ClearColor = settings.SkyColor;
        camera.AddComponent<AudioListener>();
        var store = camera.AddComponent<Store_Script>();
        // The store repaints these renderers, so the models must keep a part called "Body".
        store.Obj_Truck = truckParts.Renderer("Body");
        store.Obj_Excavator_1 = excavatorParts.Renderer("Body");
        // The position in this list is the finish number, so its order must match TruckFinishNames
        // and the prices; moving an entry in one list alone would show a wrong name or price.
        store.Tex_Truck = Enumerable.Range(0, TextureFactory.TruckFinishCount).Select(Textures.Finish).ToList();
        store.Col_Excavator = TextureFactory.ExcavatorColors.ToList();
        // Fifteen prices, for indexes 0 to 14. Index 0 costs 0 and index 1 costs 1,000; index 2
        // comes to about 1,384.6, rounded to 1,400; index 14 reaches 6,000.
        store.Price_Truck = Enumerable.Range(0, 15).Select(PriceOf).ToList();
        store.Price_Excavator = Enumerable.Range(0, 15).Select(PriceOf).ToList();
        store.Col_Active = Tab_Active;
        store.Col_Deactive = Tab_On_Show;
        // The bed wears the same finish as the cab.
        truckModel.AddComponent<Finish_Follower>().Follow(store.Obj_Truck, truckParts.Renderer("Bed"));

        // Comes last, as the handlers are methods of the store and the interface fills in its
        // remaining fields.
        BuildInterface(store);
    }

    /// <summary>
    /// Makes a turning disc with a model on it and returns the model's root, not the disc. The
    /// model's parts come back through the out parameter, so the caller can pick renderers by name.
    /// </summary>
    private static GameObject Turntable(string name, Vector3 at, Model model, out ModelObjects parts, Material finish, Material paint)
    {
        var table = new GameObject(name);
        table.Transform.Position = at;
        var r = table.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(6f, 0.3f, 24);
        r.SharedMaterial = new Material(name, new Color(0.2f, 0.21f, 0.24f));
        table.AddComponent<Rotate_Object>().Speed = 18f;
        // Being a child of the disc, the model turns with it; the 0.3 lift equals the disc's
        // height, so the model stands on top.
        var root = new GameObject(name + "_Model", table.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        parts = ModelObjects.Build(model, root, ModelObjects.VehicleMaterials(finish, paint), 0);
        return root;
    }

    private static void Piece(string name, Mesh mesh, Vector3 at, Color color, Texture? texture = null)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A textured piece repeats its texture 12 times each way, so the pattern is not stretched
        // over the large floor; a plain one keeps a scale of 1.
        r.SharedMaterial = new Material(name, color, texture) { MainTextureScale = texture is null ? Vector2.One : new Vector2(12f) };
    }

    /// <summary>
    /// Creates the top bar, the two pages and the two pop-ups, and hands the store or the ad script
    /// the parts it works with. Labels the store writes itself start empty.
    /// </summary>
    private static void BuildInterface(Store_Script store)
    {
        var canvas = UiBuilder.Canvas("Canvas_Store", 0);
        var top = UiBuilder.Panel("Top_Bar", canvas, UiLayout.At(UiAnchor.Top, 0, 0, 1280, 80), Palette.Shade);
        UiBuilder.Button("Button_Menu", top, UiLayout.At(UiAnchor.Left, 100, 0, 160, 56), "MENU", store.On_Main_Menu, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);
        UiBuilder.Label("Title", top, UiLayout.At(UiAnchor.Left, 300, 0, 220, 60), "GARAGE", 44, TextAnchor.MiddleLeft, Palette.Amber, bold: true);
        store.T_Money = UiBuilder.Label("T_Money", top, UiLayout.At(UiAnchor.Right, -170, 0, 320, 50), "", 30, TextAnchor.MiddleRight, Palette.Amber, bold: true);

        // Placed 60 below the centre of a bar 80 high, so the tabs hang under its lower edge.
        var vehicles = UiBuilder.Button("Button_Vehicle", top, UiLayout.At(UiAnchor.Center, -10, -60, 220, 44), "VEHICLES", store.Select_Vehicle_Panel, Tab_On_Show, fontSize: 24);
        var other = UiBuilder.Button("Button_Other", top, UiLayout.At(UiAnchor.Center, 220, -60, 220, 44), "FREE COINS", store.Select_Other_Panel, Tab_Active, fontSize: 24);
        // The store takes the tab's background image, not the button; the cast fails if the
        // button's target graphic is of another type.
        store.Button_Vehicle = (Image)vehicles.TargetGraphic!;
        store.Button_Other = (Image)other.TargetGraphic!;

        var page = UiBuilder.Element("Panel_Vehicle", canvas, UiLayout.Fill());
        store.Panel_Vehicle = page.GameObject;
        // The results go straight into the store through out parameters, so these members have to
        // remain fields: a property cannot be passed that way.
        Column(page, "Truck", -330, store.On_Truck_Previous, store.On_Truck_Next, store.Purchase_Truck, store.Select_Truck,
            out store.T_Truck, out store.Lock_Truck, out store.Button_Buy_Truck, out store.Button_Select_Truck);
        Column(page, "Excavator", 330, store.On_Excavator_Previous, store.On_Excavator_Next, store.Purchase_Excavator, store.Select_Excavator,
            out store.T_Excavator, out store.Lock_Excavator, out store.Button_Buy_Excavator, out store.Button_Select_Excavator);
        // The name is looked up by the store's current number each time it is read, so stepping
        // through finishes needs no call to update it. The number must stay within the list of
        // names.
        UiBuilder.Label("Truck_Name", page, UiLayout.At(UiAnchor.Bottom, -330, 250, 420, 34), "", 26, color: Palette.Paper, bold: true)
            .GameObject.AddComponent<Finish_Name>().Read = () => TextureFactory.TruckFinishNames[store.Truck_Number];
        UiBuilder.Label("Excavator_Name", page, UiLayout.At(UiAnchor.Bottom, 330, 250, 420, 34), "", 26, color: Palette.Paper, bold: true)
            .GameObject.AddComponent<Finish_Name>().Read = () => TextureFactory.ExcavatorColorNames[store.Excavator_Number];

        var offers = UiBuilder.Panel("Panel_Other", canvas, UiLayout.Centered(620, 300, 0, -40), Palette.Panel);
        store.Panel_Other = offers.GameObject;
        UiBuilder.Label("Title", offers, UiLayout.At(UiAnchor.Top, 0, -40, 580, 50), "FREE COINS", 40, color: Palette.Amber, bold: true);
        UiBuilder.Label("Text", offers, UiLayout.Centered(580, 60, 0, 30), "Watch a short video and get $500.", 26, color: Palette.Paper);
        var adStore = offers.GameObject.AddComponent<Video_Ad_Store>();
        // The blink scales this button, and the central pivot makes it grow evenly on all sides
        // instead of from its bottom edge. The offset of 60 therefore measures to its centre.
        var watch = UiBuilder.Button("Button_Free_Coins", offers, UiLayout.At(UiAnchor.Bottom, 0, 60, 340, 70).WithPivot(new Vector2(0.5f)), "WATCH VIDEO", adStore.Show_Ad_For_Money, Palette.Green, fontSize: 30, labelColor: Palette.Paper);
        var blink = offers.GameObject.AddComponent<Video_Ad_Button_Blink>();
        blink.Button_Ad = watch.Transform;
        // At its largest the button is 8 % bigger, about 367 wide instead of 340.
        blink.Max_Scale = 1.08f;
        blink.Interval = 0.8f;
        blink.Speed = 4f;

        var ok = UiBuilder.Panel("Panel_Reward_OK", canvas, UiLayout.Fill(), Palette.Shade);
        var okBox = UiBuilder.Panel("Box", ok, UiLayout.Centered(600, 320), Palette.Panel);
        // The amount is plain text here and in the offer above, so both must be edited by hand if
        // the reward changes.
        UiBuilder.Label("Text", okBox, UiLayout.Centered(520, 60, 0, 40), "You got $500!", 36, color: Palette.Amber, bold: true);
        UiBuilder.Button("Button_OK", okBox, UiLayout.At(UiAnchor.Bottom, 0, 36, 200, 64), "OK", adStore.On_Reward_OK, Palette.Amber, fontSize: 28);
        // Hidden once it is built; the ad script gets the reference on the next line and its
        // On_Reward_OK handles the button.
        ok.GameObject.SetActive(false);
        adStore.panel_reward_ok = ok.GameObject;

        var poor = UiBuilder.Panel("PopupNoMoney", canvas, UiLayout.Fill(), Palette.Shade);
        var poorBox = UiBuilder.Panel("Box", poor, UiLayout.Centered(640, 280), Palette.Panel);
        UiBuilder.Label("Title", poorBox, UiLayout.At(UiAnchor.Top, 0, -40, 600, 50), "NOT ENOUGH COINS", 38, color: Palette.Amber, bold: true);
        UiBuilder.Label("Text", poorBox, UiLayout.Centered(600, 60, 0, 10), "Finish more jobs, or watch a video under FREE COINS.", 24, color: Palette.Paper);
        UiBuilder.Button("Button_Close", poorBox, UiLayout.At(UiAnchor.Bottom, 0, 36, 200, 64), "CLOSE", store.Close_No_Money, Palette.Amber, fontSize: 28);
        // Stays hidden until it is needed; the store holds the reference, and its Close_No_Money
        // handles the button.
        poor.GameObject.SetActive(false);
        store.PopupNoMoney = poor.GameObject;
    }

    /// <summary>
    /// Builds the controls for one vehicle around the horizontal centre x. With backs 500 wide at
    /// -330 and 330, the two columns span -580 to -80 and 80 to 580, leaving 160 between them. The
    /// kind becomes part of the object names.
    /// </summary>
    private static void Column(RectTransform page, string kind, float x, Action previous, Action next, Action buy, Action select,
        out Text status, out GameObject padlock, out GameObject buyButton, out GameObject selectButton)
    {
        UiBuilder.Panel(kind + "_Back", page, UiLayout.At(UiAnchor.Bottom, x, 90, 500, 210), Palette.Shade);
        UiBuilder.Button("Button_" + kind + "_Previous", page, UiLayout.At(UiAnchor.Bottom, x - 200, 170, 70, 70), "<", previous, Palette.PanelLight, fontSize: 40, labelColor: Palette.Paper);
        UiBuilder.Button("Button_" + kind + "_Next", page, UiLayout.At(UiAnchor.Bottom, x + 200, 170, 70, 70), ">", next, Palette.PanelLight, fontSize: 40, labelColor: Palette.Paper);
        status = UiBuilder.Label("T_" + kind, page, UiLayout.At(UiAnchor.Bottom, x + 20, 200, 240, 40), "", 30, color: Palette.Amber, bold: true);
        padlock = UiBuilder.Panel("Lock_" + kind, page, UiLayout.At(UiAnchor.Bottom, x - 95, 198, 44, 44), Palette.Paper, Icons.Lock).GameObject;
        // BUY and SELECT share the same place and size, and both are active when built, so whoever
        // holds them must show only one at a time.
        buyButton = UiBuilder.Button("Button_Buy_" + kind, page, UiLayout.At(UiAnchor.Bottom, x, 110, 220, 56), "BUY", buy, Palette.Amber, fontSize: 28).GameObject;
        selectButton = UiBuilder.Button("Button_Select_" + kind, page, UiLayout.At(UiAnchor.Bottom, x, 110, 220, 56), "SELECT", select, Palette.Green, fontSize: 28, labelColor: Palette.Paper).GameObject;
    }

    /// <summary>Names the finish on show under its model.</summary>
    internal sealed class Finish_Name : Behaviour
    {
        /// <summary>
        /// Supplies the text, asked for on each update; while it is null the label stays empty.
        /// </summary>
        public Func<string>? Read;

        /// <summary>
        /// Expects a Text on the same object, and fails if there is none.
        /// </summary>
        protected override void Update() => GetComponent<Text>()!.Value = Read?.Invoke() ?? "";
    }

    /// <summary>Keeps a second renderer's texture on the finish of the one the store paints.</summary>
    internal sealed class Finish_Follower : Behaviour
    {
        private MeshRenderer? source;
        private MeshRenderer? target;

        /// <summary>
        /// Must be called before the first LateUpdate, which uses both renderers without a null
        /// check; Build does so right after adding the component.
        /// </summary>
        public void Follow(MeshRenderer from, MeshRenderer to)
        {
            source = from;
            target = to;
        }

        /// <summary>
        /// Runs after the Update step, so a finish changed there reaches the bed in the same frame
        /// and the two parts do not differ for a frame.
        /// </summary>
        protected override void LateUpdate() => target!.Material.MainTexture = source!.Material.MainTexture;
    }
}
