/*
 * Builds a menu scene and a yard scene from primitive shapes and registers each under its name
 * when that name is still free. BuildMenu and BuildYard both call Environment, Ground, Machine,
 * Props and Camera to fill the world, then lay out a canvas with NewCanvas, Rect and Label. The
 * menu's play button leads to the yard by scene name. Positions are world units with Y up and the
 * ground at zero, while canvas positions are offsets from an anchor on the parent.
 */
using System.Numerics;
using HeavyYard.Runtime;
using RtColor = HeavyYard.Runtime.Color;
using RtMaterial = HeavyYard.Runtime.Material;

namespace HeavyYard.Desktop;

/// <summary>
/// Stand-in scenes built in code, registered only under names that have no scene file: the program
/// then still opens and shows a yard (a fresh checkout before the scene files, or a trimmed --assets).
/// </summary>
internal static class BuiltInScenes
{
    /// <summary>
    /// Call this after the scene files are registered, since only names already present are
    /// skipped. The two names are tested separately, so one scene can come from a file while the
    /// other is built here.
    /// </summary>
    public static void RegisterMissing(SceneManager scenes)
    {
        if (!scenes.IsRegistered("giris")) scenes.Register(new CodeScene("giris", BuildMenu));
        if (!scenes.IsRegistered("dozer")) scenes.Register(new CodeScene("dozer", BuildYard));
    }

    /// <summary>
    /// These materials are created once and handed to parts in both scenes, so treat them as
    /// constants. A part that needs its own look gets a new material where it is built, as the
    /// beacon, cones and containers do.
    /// </summary>
    private static readonly RtMaterial Yellow = new("machine") { Color = new RtColor(0.96f, 0.68f, 0.08f), Roughness = 0.35f };
    private static readonly RtMaterial Dark = new("rubber") { Color = new RtColor(0.09f, 0.09f, 0.1f), Roughness = 0.9f };
    private static readonly RtMaterial Steel = new("steel") { Color = new RtColor(0.55f, 0.57f, 0.6f), Metallic = 0.8f, Roughness = 0.35f };
    private static readonly RtMaterial Glass = new("glass") { Color = new RtColor(0.35f, 0.5f, 0.6f, 0.55f), Roughness = 0.1f };
    private static readonly RtMaterial Asphalt = new("asphalt") { Color = new RtColor(0.42f, 0.43f, 0.45f), Texture = "asphalt", Roughness = 0.95f };
    private static readonly RtMaterial Paint = new("paint") { Color = RtColor.White, Roughness = 0.8f };
    private static readonly RtMaterial Concrete = new("concrete") { Color = new RtColor(0.72f, 0.7f, 0.66f), Texture = "concrete", MainTextureScale = new Vector2(2, 1) };
    /// <summary>
    /// Glow is given as an emission colour together with the emission keyword; the beacon's
    /// material sets the same pair.
    /// </summary>
    private static readonly RtMaterial Lamp = new("lamp") { Color = new RtColor(1f, 0.95f, 0.8f), EmissionColor = new RtColor(1f, 0.9f, 0.6f), Keywords = new() { RtMaterial.EmissionKeyword } };
    private static readonly RtMaterial Stripes = new("stripes") { Color = RtColor.White, Texture = "hazard", MainTextureScale = new Vector2(4, 1) };

    /// <summary>
    /// Sets sky, fog and sun for either time of day. Evening lowers the sun from 48 to 28 degrees,
    /// dims it and warms the colours; the sun's heading, the fog distances and the lower sky colour
    /// stay the same.
    /// </summary>
    private static void Environment(World w, bool evening)
    {
        var s = RenderSettings.Of(w);
        // Reset has to come first: run later, it would discard the sky and fog set below.
        s.Reset();
        s.Sky = new SkyMaterial
        {
            TopColor = evening ? new RtColor(0.2f, 0.3f, 0.55f) : new RtColor(0.26f, 0.5f, 0.86f),
            HorizonColor = evening ? new RtColor(0.95f, 0.7f, 0.5f) : new RtColor(0.78f, 0.87f, 0.96f),
            BottomColor = new RtColor(0.4f, 0.38f, 0.35f),
        };
        s.Fog = true; s.FogColor = evening ? new RtColor(0.8f, 0.7f, 0.62f) : new RtColor(0.76f, 0.84f, 0.92f);
        // The ground reaches 200 units from its centre, so for a camera near the middle its edge
        // lies between these two distances and is already partly in fog.
        s.FogStart = 60; s.FogEnd = 320;
        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(evening ? 28f : 48f, -35f, 0f);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional; l.Intensity = evening ? 1.05f : 1.25f; l.Shadows = true;
        l.Color = evening ? new RtColor(1f, 0.85f, 0.68f) : new RtColor(1f, 0.96f, 0.88f);
    }

    /// <summary>
    /// Adds one visible primitive. Position and angles are relative to the parent, so with a null
    /// parent, as for most of the props, they are world values. Leaving euler out keeps the
    /// rotation the new object starts with.
    /// </summary>
    private static SceneObject Part(World w, string name, Transform? parent, MeshShape shape, RtMaterial mat, Vector3 pos, Vector3? euler = null)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = mat;
        return o;
    }

    private static SceneObject Ground(World w)
    {
        var shape = new GroundShape { Size = new Vector2(400, 400), Subdivisions = 16, UvScale = 0.2f };
        // Seven lines at x = -12, -8 and so on up to 12 mark out six bays, each 4 wide and 12
        // long.
        for (int i = -3; i <= 3; i++)
            shape.Lines.Add(new PaintedLine { Start = new Vector2(i * 4f, -6), End = new Vector2(i * 4f, 6), Width = 0.15f, Color = RtColor.White });
        // Ground coordinates are x and z. This outline covers z = 19.5 to 28.5, so the menu's
        // machine, at z = 24, stands in its middle, and the yard's machine starts 22 units short
        // of it.
        shape.Markings.Add(new GroundMarking { Center = new Vector2(0, 24), Size = new Vector2(4, 9), Color = new RtColor(1f, 0.85f, 0.1f), Outline = 0.2f });
        // A dash and its gap take 3.5 units, so the 120-unit line holds about 34 of them.
        shape.Lines.Add(new PaintedLine { Start = new Vector2(-60, -10), End = new Vector2(60, -10), Width = 0.2f, Color = new RtColor(1f, 0.85f, 0.1f), DashLength = 2f, GapLength = 1.5f });
        var g = w.CreateObject("Ground");
        var r = g.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Materials = new List<RtMaterial> { Asphalt, Paint };
        return g;
    }

    /// <summary>A compact wheel loader from primitives.</summary>
    private static SceneObject Machine(World w, Vector3 at, float yaw)
    {
        // The root draws nothing itself: it carries the tag, position and heading, and all the
        // parts are its children. Moving or turning it therefore moves the whole machine, with the
        // bucket towards +Z and the engine towards -Z.
        var root = w.CreateObject("Machine");
        root.Tag = "Player";
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = root.Transform;
        Part(w, "Body", t, new RoundedBoxShape { Size = new Vector3(2.3f, 1.1f, 4.2f), Radius = 0.15f }, Yellow, new Vector3(0, 1.35f, -0.3f));
        Part(w, "Engine", t, new RoundedBoxShape { Size = new Vector3(2.1f, 0.9f, 1.6f), Radius = 0.2f }, Yellow, new Vector3(0, 2.2f, -1.6f));
        Part(w, "Cab", t, new RoundedBoxShape { Size = new Vector3(1.7f, 1.5f, 1.6f), Radius = 0.12f }, Glass, new Vector3(0, 2.65f, 0.35f));
        // The cab's top is at 2.65 + 0.75 = 3.40 and the roof's underside at 3.45 - 0.06 = 3.39,
        // so the two overlap slightly and leave no gap.
        Part(w, "Roof", t, new RoundedBoxShape { Size = new Vector3(1.9f, 0.12f, 1.8f), Radius = 0.05f }, Yellow, new Vector3(0, 3.45f, 0.35f));
        Part(w, "Exhaust", t, new CylinderShape { Radius = 0.09f, Height = 0.9f }, Dark, new Vector3(0.7f, 3f, -1.9f));
        foreach (var (x, z) in new[] { (-1.25f, 1.3f), (1.25f, 1.3f), (-1.25f, -1.7f), (1.25f, -1.7f) })
        {
            // The centre height equals the radius, 0.78, so the wheel just touches the ground when
            // the root is at height zero. Change both together.
            Part(w, "Wheel", t, new CylinderShape { Radius = 0.78f, Height = 0.6f, Axis = ShapeAxis.X, Segments = 32 }, Dark, new Vector3(x, 0.78f, z));
            // The hub is 0.62 wide against the wheel's 0.6, so it stands out by 0.01 on each side.
            // With equal widths the two end faces would share a plane and flicker.
            Part(w, "Hub", t, new CylinderShape { Radius = 0.35f, Height = 0.62f, Axis = ShapeAxis.X }, Yellow, new Vector3(x, 0.78f, z));
        }
        // Pitched by 18 degrees, the arm's front end reaches about z = 2.3 + 1.3 × cos 18° = 3.5,
        // which is over the bucket centred at 3.7. ArmR repeats the values with x mirrored.
        Part(w, "ArmL", t, new BoxShape { Size = new Vector3(0.22f, 0.3f, 2.6f) }, Yellow, new Vector3(-0.8f, 1.6f, 2.3f), new Vector3(18, 0, 0));
        Part(w, "ArmR", t, new BoxShape { Size = new Vector3(0.22f, 0.3f, 2.6f) }, Yellow, new Vector3(0.8f, 1.6f, 2.3f), new Vector3(18, 0, 0));
        Part(w, "Ram", t, new CylinderShape { Radius = 0.09f, Height = 1.6f, Axis = ShapeAxis.Z }, Steel, new Vector3(0, 1.7f, 2.0f), new Vector3(10, 0, 0));
        Part(w, "Bucket", t, new RoundedBoxShape { Size = new Vector3(2.6f, 0.9f, 0.9f), Radius = 0.1f }, Steel, new Vector3(0, 0.7f, 3.7f), new Vector3(-12, 0, 0));
        Part(w, "LampL", t, new BoxShape { Size = new Vector3(0.25f, 0.15f, 0.05f) }, Lamp, new Vector3(-0.6f, 3.3f, 1.2f));
        Part(w, "LampR", t, new BoxShape { Size = new Vector3(0.25f, 0.15f, 0.05f) }, Lamp, new Vector3(0.6f, 3.3f, 1.2f));
        var beacon = Part(w, "Beacon", t, new CylinderShape { Radius = 0.12f, Height = 0.2f }, new RtMaterial("beacon") { Color = new RtColor(1f, 0.5f, 0.05f), EmissionColor = new RtColor(1f, 0.45f, 0f), Keywords = new() { RtMaterial.EmissionKeyword } }, new Vector3(0.5f, 3.6f, 0.2f));
        // The light sits on the beacon object, so it travels with the machine.
        var pl = beacon.AddComponent<Light>();
        pl.Type = LightType.Point; pl.Color = new RtColor(1f, 0.55f, 0.1f); pl.Range = 6f; pl.Intensity = 1.2f;
        return root;
    }

    /// <summary>
    /// Places the surroundings that both scenes share, at fixed world positions; anything moved
    /// here moves in the menu and in the yard. Heights are half of each object's own height where
    /// it rests on the ground.
    /// </summary>
    private static void Props(World w)
    {
        // Barriers stand 5.5 apart from x = -14 to 13.5, behind the yellow outline. Each is turned
        // 7 degrees further than the one before, and even ones are striped, odd ones concrete.
        for (int i = 0; i < 6; i++)
            Part(w, "Barrier", null, new BoxShape { Size = new Vector3(3f, 0.9f, 0.4f) }, i % 2 == 0 ? Stripes : Concrete, new Vector3(-14 + i * 5.5f, 0.45f, 34), new Vector3(0, i * 7f, 0));
        // Five cones from x = -4 to 4 stand at z = 18, just in front of the outline that begins at
        // 19.5.
        for (int i = 0; i < 5; i++)
            Part(w, "Cone", null, new ConeShape { Radius = 0.3f, Height = 0.8f }, new RtMaterial("cone") { Color = new RtColor(1f, 0.35f, 0.05f) }, new Vector3(-4 + i * 2f, 0.4f, 18));
        // Indexed by the loop below, so the number of colours must not fall under the number of
        // containers.
        var stack = new[] { new RtColor(0.15f, 0.4f, 0.7f), new RtColor(0.75f, 0.2f, 0.15f), new RtColor(0.2f, 0.55f, 0.3f) };
        // The quarter turn lays the 6-unit side along x. Container 1 stands beside container 0,
        // 6.5 further in z; container 2 is raised by one container height, 2.6, to y = 3.9 and so
        // rests on container 0.
        for (int i = 0; i < 3; i++)
            Part(w, "Container", null, new RoundedBoxShape { Size = new Vector3(2.5f, 2.6f, 6f), Radius = 0.05f }, new RtMaterial("container" + i) { Color = stack[i], Texture = "metal", Roughness = 0.5f }, new Vector3(18, 1.3f + (i == 2 ? 2.6f : 0), 10 + (i == 1 ? 6.5f : 0)), new Vector3(0, 90, 0));
        var post = Part(w, "LightPost", null, new CylinderShape { Radius = 0.12f, Height = 8f }, Steel, new Vector3(-10, 4, 12));
        // The head's offset is taken from the post's centre, not its foot: 4 above a centre at
        // height 4 puts it at the top of the 8-unit post.
        var head = Part(w, "LightHead", post.Transform, new BoxShape { Size = new Vector3(0.8f, 0.2f, 0.4f) }, Lamp, new Vector3(0.3f, 4f, 0));
        var spot = head.AddComponent<Light>();
        spot.Type = LightType.Spot; spot.Range = 22f; spot.SpotAngle = 70f; spot.Intensity = 1.5f; spot.Color = new RtColor(1f, 0.92f, 0.75f);
        // A pitch of 90 degrees aims the lamp straight down. The range of 22 is well beyond the 8
        // units to the ground, so the light reaches it.
        head.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var cable = w.CreateObject("Cable").AddComponent<LineRenderer>();
        // The first point is the top of the light post, so the cable looks tied to it; move both
        // together. The lower middle point, 6.5 between ends of 8 and 7.2, makes it sag.
        cable.Positions = new[] { new Vector3(-10, 8, 12), new Vector3(-2, 6.5f, 16), new Vector3(6, 7.2f, 20) };
        cable.StartWidth = cable.EndWidth = 0.06f;
        cable.StartColor = cable.EndColor = new RtColor(0.1f, 0.1f, 0.1f);
    }

    /// <summary>
    /// The position is set before LookAt because the viewing direction depends on where the camera
    /// stands. The listener is on the same object, so spatial sounds are heard from the viewpoint.
    /// </summary>
    private static SceneObject Camera(World w, Vector3 pos, Vector3 lookAt)
    {
        var o = w.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = pos;
        o.Transform.LookAt(lookAt);
        o.AddComponent<Camera>().FieldOfView = 55f;
        o.AddComponent<AudioListener>();
        return o;
    }

    /// <summary>
    /// Returns the object as well as the canvas because callers need the object's transform as the
    /// parent for their widgets.
    /// </summary>
    private static (SceneObject, Canvas) NewCanvas(World w, string name, int order = 0)
    {
        var o = w.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = order;
        o.AddComponent<RectTransform>();
        return (o, c);
    }

    /// <summary>
    /// Creates a canvas element pinned to a single point of its parent: both anchors are equal, so
    /// size is the full width and height and not a difference from the parent's. The pivot is the
    /// point of the element that pos places. The title, with anchor and pivot both (0, 1) and pos
    /// (60, -50), has its upper-left corner 60 right of and 50 below the canvas's upper-left
    /// corner.
    /// </summary>
    private static RectTransform Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = w.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Adds text that fills its parent, so align places it within the parent's whole area. The zero
    /// position and size passed to Rect matter little, as Stretch then sets the layout. Callers
    /// that want an inset or a shift change the RectTransform afterwards.
    /// </summary>
    private static Text Label(World w, Transform parent, string text, float size, TextAlign align = TextAlign.MiddleCenter, RtColor? color = null)
    {
        var rt = Rect(w, "Label", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        var t = rt.Object.AddComponent<Text>();
        t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? RtColor.White;
        return t;
    }

    /// <summary>
    /// Builds the background, an optional icon and a caption, and returns the Button so that the
    /// caller can attach its own click action. Icon and text scale with the height: a 64-high
    /// button gets a 32-unit icon centred 35.2 from the left edge and text of size 25.6. The
    /// caption is centred on the whole button, not on the space beside the icon.
    /// </summary>
    private static Button MenuButton(World w, Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, RtColor color, string? icon = null)
    {
        var rt = Rect(w, name, parent, anchor, pos, size);
        var img = rt.Object.AddComponent<Image>();
        img.Picture = "panel"; img.Color = color; img.Shadow = true;
        var b = rt.Object.AddComponent<Button>();
        if (icon != null)
        {
            var ic = Rect(w, "Icon", rt.Transform, new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
            var ii = ic.Object.AddComponent<Image>();
            ii.Picture = icon;
        }
        var t = Label(w, rt.Transform, text, size.Y * 0.4f);
        t.Shadow = true;
        return b;
    }

    private static void BuildMenu(World w)
    {
        Environment(w, evening: true);
        Ground(w);
        Machine(w, new Vector3(0, 0, 24), 200f);
        Props(w);
        // The camera aims about one unit to the side of the machine at (0, 0, 24) and a little
        // above its wheels, from roughly 15 units away.
        Camera(w, new Vector3(-9, 4.5f, 12), new Vector3(1, 1.8f, 25));

        var (root, _) = NewCanvas(w, "Canvas");
        var title = Rect(w, "Title", root.Transform, new Vector2(0, 1), new Vector2(60, -50), new Vector2(700, 90), new Vector2(0, 1));
        var tt = title.Object.AddComponent<Text>();
        tt.Value = "HEAVY YARD"; tt.FontSize = 64; tt.Alignment = TextAlign.UpperLeft; tt.Shadow = true;
        tt.Color = new RtColor(1f, 0.8f, 0.15f);
        var sub = Rect(w, "Subtitle", root.Transform, new Vector2(0, 1), new Vector2(64, -135), new Vector2(700, 40), new Vector2(0, 1));
        var st = sub.Object.AddComponent<Text>();
        st.Value = "İş makinesi sürüş ve park oyunu · ağır yük şantiyesi"; st.FontSize = 22; st.Alignment = TextAlign.UpperLeft; st.Shadow = true; st.Bold = false;

        // The buttons hang from the panel's top edge and the volume row from its bottom edge. In
        // the 330-unit height the last button ends 240 down and the slider begins at 279, so
        // another button would need a taller panel.
        var panel = Rect(w, "Menu", root.Transform, new Vector2(0, 0.5f), new Vector2(60, -40), new Vector2(360, 330), new Vector2(0, 0.5f));
        var pi = panel.Object.AddComponent<Image>();
        pi.Picture = "panel"; pi.Color = new RtColor(0.08f, 0.09f, 0.11f, 0.78f); pi.Shadow = true;
        var play = MenuButton(w, panel.Transform, "Play", "OYNA", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 64), new RtColor(0.95f, 0.62f, 0.08f), "icon.play");
        // The scene is looked up by name at the click, so this opens whichever scene holds that
        // name, from a file or from code.
        play.Clicked += () => w.Scenes.Load("dozer");
        MenuButton(w, panel.Transform, "Garage", "GARAJ", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(300, 56), new RtColor(0.22f, 0.5f, 0.78f), "icon.settings");
        var quit = MenuButton(w, panel.Transform, "Quit", "ÇIKIŞ", new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(300, 56), new RtColor(0.7f, 0.2f, 0.18f), "icon.quit");
        quit.Clicked += () => w.App.Quit();
        var vol = Rect(w, "Volume", panel.Transform, new Vector2(0.5f, 0), new Vector2(30, 38), new Vector2(220, 26));
        var sl = vol.Object.AddComponent<Slider>();
        sl.SetValueWithoutNotify(0.8f);
        var vi = Rect(w, "VolumeIcon", panel.Transform, new Vector2(0.5f, 0), new Vector2(-115, 38), new Vector2(30, 30));
        vi.Object.AddComponent<Image>().Picture = "icon.horn";

        var coins = Rect(w, "Coins", root.Transform, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(220, 56), new Vector2(1, 1));
        var ci = coins.Object.AddComponent<Image>(); ci.Picture = "panel"; ci.Color = new RtColor(0.08f, 0.09f, 0.11f, 0.78f);
        var coinIcon = Rect(w, "Icon", coins.Transform, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(36, 36));
        var cii = coinIcon.Object.AddComponent<Image>(); cii.Picture = "icon.coin"; cii.Color = new RtColor(1f, 0.8f, 0.2f);
        // The coin count is read once, while the scene is being built; the label does not follow
        // later changes.
        var ctext = Label(w, coins.Transform, w.Prefs.GetInt("Coins").ToString(System.Globalization.CultureInfo.InvariantCulture), 28, TextAlign.MiddleRight);
        // The label fills the 220-unit panel, so -30 makes it 190 wide. Shifted left by 10, it
        // spans 5 to 195, and the right-aligned number ends 25 short of the panel's edge.
        var crt = ctext.Object.GetComponent<RectTransform>()!; crt.SizeDelta = new Vector2(-30, 0); crt.AnchoredPosition = new Vector2(-10, 0);
        var stars = Rect(w, "Stars", root.Transform, new Vector2(1, 1), new Vector2(-40, -110), new Vector2(220, 50), new Vector2(1, 1));
        for (int i = 0; i < 3; i++)
        {
            // Offsets of -56, 0 and 56 with 46-unit stars leave gaps of 10. Two bright stars and
            // one faint one are a fixed picture, not a stored score.
            var s = Rect(w, "Star", stars.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 56, 0), new Vector2(46, 46));
            var si = s.Object.AddComponent<Image>(); si.Picture = "icon.star"; si.Color = i < 2 ? new RtColor(1f, 0.78f, 0.1f) : new RtColor(1, 1, 1, 0.35f); si.Shadow = true;
        }
        var hint = Rect(w, "Hint", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(900, 30), new Vector2(0.5f, 0));
        var ht = hint.Object.AddComponent<Text>();
        ht.Value = "Fare ile seç · Klavye: oklar / WASD · Esc: duraklat · F11: tam ekran"; ht.FontSize = 18; ht.Bold = false; ht.Shadow = true;
        ht.Color = new RtColor(1, 1, 1, 0.85f);

        var music = w.CreateObject("Ambience").AddComponent<AudioSource>();
        music.ClipName = "engine"; music.Loop = true; music.Volume = 0.25f; music.Pitch = 0.8f; music.PlayOnStart = true;
    }

    /// <summary>
    /// The machine faces +Z, towards the outline on the ground. Its root object is kept, as the
    /// chase camera and the engine sound both need it.
    /// </summary>
    private static void BuildYard(World w)
    {
        Environment(w, evening: false);
        Ground(w);
        var machine = Machine(w, new Vector3(0, 0, 2), 0f);
        Props(w);
        var cam = Camera(w, new Vector3(0, 6, -9), new Vector3(0, 1.5f, 6));
        var chase = cam.AddComponent<ChaseCamera>();
        // The camera was created at z = -9, which is the machine's z of 2 less this distance of
        // 11, so the view starts out at the following distance.
        chase.Target = machine.Transform; chase.Distance = 11f; chase.Height = 5f; chase.Pitch = 16f;
        var engine = machine.AddComponent<AudioSource>();
        // The source is on the machine with full spatial blend, so the sound comes from where the
        // machine is and changes as the listener on the camera moves.
        engine.ClipName = "engine"; engine.Loop = true; engine.PlayOnStart = true; engine.SpatialBlend = 1f; engine.MinDistance = 5f;

        var (root, _) = NewCanvas(w, "HUD");
        var speed = Rect(w, "Speed", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(200, 90), new Vector2(0.5f, 0));
        var sp = speed.Object.AddComponent<Image>(); sp.Picture = "panel"; sp.Color = new RtColor(0.07f, 0.08f, 0.1f, 0.8f);
        var sv = Label(w, speed.Transform, "0", 44);
        // Label has stretched the text over the panel, so this only lifts the number by 10 to
        // leave room for the unit under it.
        sv.Object.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 10);
        var unit = Label(w, speed.Transform, "km/h", 16, TextAlign.LowerCenter, new RtColor(1, 1, 1, 0.7f));
        unit.Object.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 6);

        var gas = Rect(w, "Gas", root.Transform, new Vector2(1, 0), new Vector2(-60, 40), new Vector2(90, 160), new Vector2(1, 0));
        var gi = gas.Object.AddComponent<Image>(); gi.Picture = "pedal.gas"; gi.Color = new RtColor(0.25f, 0.27f, 0.3f);
        gas.Object.AddComponent<Button>();
        // Measured from the right edge, the gas pedal covers 60 to 150 and the brake 170 to 290,
        // which leaves 20 between them.
        var brake = Rect(w, "Brake", root.Transform, new Vector2(1, 0), new Vector2(-170, 40), new Vector2(120, 110), new Vector2(1, 0));
        var bi = brake.Object.AddComponent<Image>(); bi.Picture = "pedal.brake"; bi.Color = new RtColor(0.25f, 0.27f, 0.3f);
        brake.Object.AddComponent<Button>();
        var stick = Rect(w, "dozer", root.Transform, new Vector2(0, 0), new Vector2(70, 50), new Vector2(200, 200), new Vector2(0, 0));
        stick.Object.AddComponent<Joystick>();

        var bar = Rect(w, "Indicators", root.Transform, new Vector2(0, 1), new Vector2(30, -30), new Vector2(330, 70), new Vector2(0, 1));
        var bari = bar.Object.AddComponent<Image>(); bari.Picture = "panel"; bari.Color = new RtColor(0.07f, 0.08f, 0.1f, 0.75f);
        string[] icons = { "icon.light", "icon.signal", "icon.handbrake", "icon.trailer", "icon.hook" };
        // Icon centres run from 40 to 288, so the last one ends at 309 inside the 330-unit bar; a
        // sixth would fall outside. Colours go by index, 0 green, 2 red and the rest faint, so
        // reordering the names also changes which icon is lit.
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = Rect(w, icons[i], bar.Transform, new Vector2(0, 0.5f), new Vector2(40 + i * 62, 0), new Vector2(42, 42));
            var im = ic.Object.AddComponent<Image>(); im.Picture = icons[i];
            im.Color = i == 2 ? new RtColor(1f, 0.25f, 0.25f) : i == 0 ? new RtColor(0.3f, 0.9f, 0.4f) : new RtColor(1, 1, 1, 0.45f);
        }
        var timer = Rect(w, "Timer", root.Transform, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(200, 60), new Vector2(1, 1));
        var ti = timer.Object.AddComponent<Image>(); ti.Picture = "panel"; ti.Color = new RtColor(0.07f, 0.08f, 0.1f, 0.75f);
        Label(w, timer.Transform, "02:07", 32);
        // Pivot and anchor match here, as for the timer and the indicator bar, so the -30 is a
        // plain margin from the top edge for all three.
        var level = Rect(w, "Level", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(380, 50), new Vector2(0.5f, 1));
        var lt = level.Object.AddComponent<Text>(); lt.Value = "Bölüm 1 · Park alanına yanaş"; lt.FontSize = 26; lt.Shadow = true;
    }
}
