/*
 * Builds a fixed arena in code: camera, sun, floor, walls, figures, a flat path line and a spark
 * burst, then the interface and a grey button on a canvas of its own. Place and Part turn a mesh
 * and a material into a node. Mat also records each material it makes in a shared list, which goes
 * to GreyToggle, so the list decides what fades to grey. Build creates that component after the
 * materials and the line, because it is handed both, and before the button, which calls its
 * Toggle.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace Inkblade;

/// <summary>
/// A small arena to look at the renderer with: lit figures with blob shadows on a floor, a flat arrowed
/// line, a looping spark burst; G fades the world to grey and back (the hero and the line keep their colour),
/// M switches between blob shadows and shadow maps.
/// </summary>
public static class DemoScene
{
    public static void Build(GameLoop loop)
    {
        var look = loop.RenderSettings;
        look.AmbientSky = new Color(0.52f, 0.55f, 0.62f);
        look.AmbientGround = new Color(0.36f, 0.33f, 0.31f);
        // Only the exact value "1" starts with shadow maps; unset or anything else starts without
        // them. GreyToggle flips this same setting while the demo runs.
        look.ShadowMaps = Environment.GetEnvironmentVariable("INKBLADE_SHADOWS") == "1";

        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camNode.Position = new Vector3(0f, 14f, -11f);
        camNode.LookAt(new Vector3(0f, 0f, 0.5f));
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = Rgb(0xBFE3F5);

        var sun = new Node("Sun");
        sun.EulerAngles = new Vector3(55f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.5f;

        // Each Mat call below adds to this list, and GreyToggle later writes the grey value to
        // every entry. A material that should keep its colour must stay out of it.
        var world = new List<Material>();
        var floorMat = Mat(0xF3DEC0, world);
        var wallMat = Mat(0x5E6B7A, world);
        var enemyMat = Mat(0xE0504A, world);
        var hostageMat = Mat(0x4F86E8, world);
        var barrelMat = Mat(0xF08A2A, world);
        // Made directly and not through Mat, so the fade never reaches it; its grey value stays at
        // the 0 set here.
        var heroMat = new Material(Shaders.Lit, "Hero") { Color = Rgb(0x25262B) };
        heroMat.SetFloat(Shaders.GreyScale, 0f);

        Place("Floor", MeshFactory.Plane(10f, 16f), floorMat, Vector3.Zero);
        // The walls are centred on the floor's edges, x = ±5 and z = ±8. The extra 0.4 of length
        // here is half a side wall's thickness at each end, which closes the corners. A height of
        // 1.2 centred at y 0.6 puts the base on the floor.
        var wall = MeshFactory.Box(new Vector3(10.4f, 1.2f, 0.4f));
        Place("Wall N", wall, wallMat, new Vector3(0, 0.6f, 8f));
        Place("Wall S", wall, wallMat, new Vector3(0, 0.6f, -8f));
        var side = MeshFactory.Box(new Vector3(0.4f, 1.2f, 16f));
        Place("Wall E", side, wallMat, new Vector3(5f, 0.6f, 0));
        Place("Wall W", side, wallMat, new Vector3(-5f, 0.6f, 0));
        Place("Block", MeshFactory.Box(new Vector3(2.5f, 1.2f, 0.6f)), wallMat, new Vector3(1.8f, 0.6f, 2.2f));

        Figure("Hero", heroMat, new Vector3(-2f, 0f, -4f));
        Figure("Enemy 1", enemyMat, new Vector3(2.5f, 0f, 5f));
        Figure("Enemy 2", enemyMat, new Vector3(-2.8f, 0f, 3.5f));
        Figure("Hostage", hostageMat, new Vector3(0.5f, 0f, -0.5f));
        var barrel = Place("Barrel", MeshFactory.Cylinder(0.45f, 1.1f), barrelMat, new Vector3(3f, 0.55f, -2.5f));
        barrel.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        var ball = Place("Ball", MeshFactory.Sphere(0.4f), Mat(0xFFFFFF, world), new Vector3(-3.2f, 1.2f, -1f));
        ball.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        ball.AddComponent<Bob>();

        var lineNode = new Node("Path");
        // With TransformZ alignment the ribbon faces along the node's Z axis; a quarter turn about
        // X makes that axis vertical, so the line lies flat on the floor.
        lineNode.EulerAngles = new Vector3(90f, 0f, 0f);
        var line = lineNode.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.TextureMode = LineTextureMode.Tile;
        line.StartWidth = line.EndWidth = 0.55f;
        line.SharedMaterial = new Material(Shaders.ScrollingLine, "Path")
        {
            Blend = BlendMode.Transparent,
            MainTexture = ArrowTexture(),
        };
        line.Material.SetFloat(Shaders.ScrollXSpeed, 1.5f);
        line.Material.SetFloat(Shaders.GreyScale, 0f);
        // The points sit 0.03 above the floor, as a ribbon at the same height would flicker
        // against it. They start just ahead of the hero and stop short of Enemy 1.
        line.SetPositions([new(-2f, 0.03f, -3.4f), new(-1.5f, 0.03f, -1f), new(0f, 0.03f, 1.5f), new(1.5f, 0.03f, 3.5f), new(2.3f, 0.03f, 4.4f)]);
        var fade = new Gradient();
        // Each key is a value and then its place along the line: alpha rises from 0 to 1 over the
        // first tenth, holds until 0.9, and drops to 0.3 at the end.
        fade.SetKeys([new(Color.White, 0f)], [new(0f, 0f), new(1f, 0.1f), new(1f, 0.9f), new(0.3f, 1f)]);
        line.ColorGradient = fade;

        var sparksNode = new Node("Sparks");
        sparksNode.Position = new Vector3(2.5f, 1.2f, 5f);
        sparksNode.Forward = Vector3.UnitY;
        var sparks = sparksNode.AddComponent<ParticleSystem>();
        // With no steady emission, sparks come only from the burst of 60 at time 0 of each cycle.
        // The longest lifetime, 1.2, is shorter than the 1.6 cycle, so one burst has died out
        // before the next begins.
        sparks.EmissionRate = 0f;
        sparks.Duration = 1.6f;
        sparks.Bursts = [new ParticleBurst(0f, 60)];
        sparks.ConeAngle = 70f;
        sparks.MinSpeed = 2f;
        sparks.MaxSpeed = 5f;
        sparks.MinLifetime = 0.6f;
        sparks.MaxLifetime = 1.2f;
        sparks.MinSize = 0.25f;
        sparks.MaxSize = 0.45f;
        sparks.GravityModifier = 0.6f;
        sparks.StartColor = Rgb(0xFFD86B);
        sparks.SizeAtDeath = 0.2f;
        var life = new Gradient();
        life.SetKeys([new(Color.White, 0f), new(Rgb(0xFF7A3A), 1f)], [new(1f, 0f), new(0f, 1f)]);
        sparks.ColorOverLifetime = life;

        var control = new Node("Demo").AddComponent<GreyToggle>();
        control.Materials = world;
        control.Line = line;
        // GreyToggle reads this once, in its Start, so it has to be set before that runs; a later
        // change has no effect.
        control.StartGrey = Environment.GetEnvironmentVariable("INKBLADE_DEMO_GREY") == "1";
        DemoInterface.Build();
        GreyButton(control);
    }

    // Sits above the hint line of the demo interface.
    private static void GreyButton(GreyToggle control)
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var buttonNode = new Node("Grey Button", canvas.Node);
        RectTransform.Of(buttonNode).Place(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(620f, 160f));
        var back = buttonNode.AddComponent<Image>();
        back.Color = Rgb(0xFFB238);
        // Half of the 160 height, which makes the button's ends full half circles.
        back.CornerRadius = 80f;
        var button = buttonNode.AddComponent<Button>();
        // The click and the G key share Toggle, which only flips the target; the fade itself runs
        // in GreyToggle's Update.
        button.OnClick.AddListener(control.Toggle);
        var label = new Node("Label", buttonNode);
        RectTransform.Of(label).Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "GREY  (G)";
        labelText.FontSize = 72f;
        labelText.Color = Color.White;
    }

    private static Node Place(string name, Mesh mesh, Material material, Vector3 position)
    {
        var node = new Node(name) { Position = position };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return node;
    }

    // A mannequin: capsule body, sphere head and joints, capsule limbs.
    private static void Figure(string name, Material material, Vector3 feet)
    {
        // The root stands at the feet, and the parts are offset from it, so moving the root moves
        // the whole figure. A leg's centre at 0.38 is about half its 0.75 length, which brings its
        // lower end to the floor.
        var root = new Node(name) { Position = feet };
        var body = Part(root, MeshFactory.Capsule(0.32f, 1.1f), material, new Vector3(0, 1.15f, 0));
        // Set on the body alone, so that the limbs, joints and head do not each ask for a blob of
        // their own.
        body.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        Part(root, MeshFactory.Sphere(0.24f), material, new Vector3(0, 1.95f, 0));
        // One leg, arm and joint mesh serves both sides, which lets instanced drawing group the
        // copies, as they also share a material.
        var leg = MeshFactory.Capsule(0.12f, 0.75f, 10, 3);
        Part(root, leg, material, new Vector3(-0.15f, 0.38f, 0));
        Part(root, leg, material, new Vector3(0.15f, 0.38f, 0));
        var arm = MeshFactory.Capsule(0.1f, 0.7f, 10, 3);
        var joint = MeshFactory.Sphere(0.12f, 10, 6);
        Part(root, joint, material, new Vector3(-0.42f, 1.45f, 0));
        Part(root, joint, material, new Vector3(0.42f, 1.45f, 0));
        Part(root, arm, material, new Vector3(-0.48f, 1.1f, 0));
        Part(root, arm, material, new Vector3(0.48f, 1.1f, 0));
    }

    private static Node Part(Node root, Mesh mesh, Material material, Vector3 local)
    {
        var node = new Node("Part", root) { LocalPosition = local };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return node;
    }

    private static Material Mat(int rgb, List<Material> world)
    {
        var m = new Material(Shaders.Lit) { Color = Rgb(rgb) };
        world.Add(m);
        return m;
    }

    /// <summary>
    /// Takes 0xRRGGBB and scales each byte to 0..1: 0xFFB238 gives 255, 178 and 56, or about 1,
    /// 0.70 and 0.22. Bits above the lowest 24 are ignored.
    /// </summary>
    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    // White chevrons pointing along +u (the way the path runs) on a faint background.
    private static Texture ArrowTexture()
    {
        const int w = 32, h = 32;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance from the middle row, from about 0.03 at rows 15 and 16 to about 0.97 at
                // the outer rows. The half-pixel centre, 15.5, keeps the two halves mirrored.
                float v = MathF.Abs(y - (h - 1) * 0.5f) / (h * 0.5f);
                // Shifts the band right towards the middle, which makes the point. Row 15 is lit
                // for x 22 to 31, row 2 only for x 8 to 17.
                float d = x / (float)w - 0.55f * (1f - v);
                // The limit on v leaves the two outermost rows at each edge without any arrow.
                bool arrow = d > 0.15f && d < 0.45f && v < 0.9f;
                px[y * w + x] = arrow ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 140);
            }
        return Texture.FromPixels("Arrow", w, h, px);
    }
}
