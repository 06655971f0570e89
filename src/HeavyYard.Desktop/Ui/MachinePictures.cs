using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// Side views of the machines, facing right, for the level cards and tabs. Drawn in units of u (half
/// the picture's width, or less in a tall box) with y down and the ground at y = 0.55u; tyres and
/// tracks take a darker shade of the tint so that the outline reads at a glance.
/// </summary>
internal static class MachinePictures
{
    public static void Draw(string name, float w, float h, RlColor c)
    {
        float u = MathF.Min(w * 0.5f, h * 0.85f);
        var dark = Pictures.Shade(c, 0.55f);
        switch (name)
        {
            case "machine.truck":
                // Semi-trailer with its box, the tractor's cab in front.
                Box(-1.0f, -0.5f, 1.22f, 0.62f, 0.04f, u, c);
                Box(-1.0f, 0.12f, 1.95f, 0.14f, 0f, u, c);
                Box(0.32f, -0.45f, 0.6f, 0.6f, 0.08f, u, c);
                Box(0.72f, -0.36f, 0.16f, 0.2f, 0.03f, u, dark);
                Wheel(-0.82f, 0.36f, 0.17f, u, c, dark);
                Wheel(-0.46f, 0.36f, 0.17f, u, c, dark);
                Wheel(0.2f, 0.36f, 0.17f, u, c, dark);
                Wheel(0.72f, 0.36f, 0.17f, u, c, dark);
                break;
            case "machine.crane":
                // Wheeled carrier, the boom raised over the cab, the hook hanging from its head. The
                // boom's head stays as high as the other machines' tops: a card's title sits just above.
                Box(-0.95f, 0.0f, 1.9f, 0.24f, 0.04f, u, c);
                Box(0.55f, -0.32f, 0.38f, 0.34f, 0.06f, u, c);
                Box(-0.55f, -0.2f, 0.7f, 0.22f, 0.04f, u, c);
                Bar(-0.4f, -0.12f, 0.66f, -0.66f, 0.16f, u, c);
                Bar(0.66f, -0.66f, 0.66f, -0.3f, 0.025f, u, c);
                Box(0.6f, -0.32f, 0.12f, 0.1f, 0.02f, u, c);
                Box(-1.0f, 0.2f, 0.12f, 0.35f, 0f, u, dark);
                Wheel(-0.62f, 0.36f, 0.17f, u, c, dark);
                Wheel(-0.26f, 0.36f, 0.17f, u, c, dark);
                Wheel(0.28f, 0.36f, 0.17f, u, c, dark);
                Wheel(0.64f, 0.36f, 0.17f, u, c, dark);
                break;
            case "machine.excavator":
                // Crawler tracks, the house and cab, the boom up and the stick down to the bucket.
                Track(-0.85f, 0.22f, 1.2f, 0.32f, u, c, dark);
                Box(-0.8f, -0.18f, 1.05f, 0.36f, 0.06f, u, c);
                Box(-0.05f, -0.56f, 0.34f, 0.4f, 0.06f, u, c);
                Bar(0.2f, -0.05f, 0.66f, -0.66f, 0.17f, u, c);
                Bar(0.66f, -0.66f, 0.9f, 0.12f, 0.12f, u, c);
                Tri(0.78f, 0.06f, 1.0f, 0.02f, 0.9f, 0.42f, u, c);
                break;
            case "machine.dozer":
                // Tracks, the body with its cab, the blade in front and the ripper behind.
                Track(-0.78f, 0.18f, 1.3f, 0.36f, u, c, dark);
                Box(-0.72f, -0.2f, 1.15f, 0.38f, 0.05f, u, c);
                Box(-0.56f, -0.62f, 0.5f, 0.42f, 0.06f, u, c);
                Bar(0.42f, 0.05f, 0.8f, 0.2f, 0.09f, u, c);
                Box(0.76f, -0.3f, 0.16f, 0.84f, 0.04f, u, c);
                Bar(-0.72f, 0.0f, -0.96f, 0.12f, 0.08f, u, c);
                Bar(-0.96f, 0.12f, -0.9f, 0.5f, 0.07f, u, c);
                break;
            case "machine.loader":
                // Two big tyres, the rear body with the cab, the lift arms and the bucket at the front.
                Box(-0.9f, -0.15f, 0.98f, 0.4f, 0.06f, u, c);
                Box(-0.45f, -0.62f, 0.42f, 0.47f, 0.06f, u, c);
                Box(0.05f, -0.04f, 0.34f, 0.26f, 0.04f, u, c);
                Bar(0.1f, -0.14f, 0.7f, 0.1f, 0.12f, u, c);
                Tri(0.62f, -0.08f, 0.98f, -0.08f, 0.98f, 0.42f, u, c);
                Tri(0.62f, -0.08f, 0.98f, 0.42f, 0.66f, 0.42f, u, c);
                Wheel(-0.55f, 0.28f, 0.27f, u, c, dark);
                Wheel(0.3f, 0.28f, 0.27f, u, c, dark);
                break;
            case "machine.backhoe":
                // A tractor body with a loader bucket in front and the digging arm folded up behind.
                Box(-0.5f, -0.1f, 1.02f, 0.34f, 0.05f, u, c);
                Box(-0.32f, -0.62f, 0.44f, 0.52f, 0.06f, u, c);
                Bar(0.45f, -0.02f, 0.72f, 0.12f, 0.1f, u, c);
                Tri(0.64f, 0.02f, 0.96f, 0.02f, 0.96f, 0.4f, u, c);
                Bar(-0.5f, -0.02f, -0.8f, -0.72f, 0.13f, u, c);
                Bar(-0.8f, -0.72f, -0.98f, 0.1f, 0.1f, u, c);
                Tri(-0.9f, 0.06f, -1.0f, 0.4f, -0.72f, 0.26f, u, c);
                Wheel(-0.25f, 0.3f, 0.25f, u, c, dark);
                Wheel(0.36f, 0.38f, 0.17f, u, c, dark);
                break;
            case "machine.dumptruck":
                // The tipping body sloping up at the back, the cab in front, three big tyres.
                Tri(-1.0f, -0.5f, 0.3f, -0.5f, 0.3f, 0.12f, u, c);
                Tri(-1.0f, -0.5f, 0.3f, 0.12f, -0.75f, 0.12f, u, c);
                Box(0.38f, -0.46f, 0.52f, 0.6f, 0.08f, u, c);
                Box(0.68f, -0.36f, 0.16f, 0.2f, 0.03f, u, dark);
                Box(-0.8f, 0.1f, 1.7f, 0.12f, 0f, u, c);
                Wheel(-0.6f, 0.32f, 0.23f, u, c, dark);
                Wheel(-0.12f, 0.32f, 0.23f, u, c, dark);
                Wheel(0.62f, 0.32f, 0.23f, u, c, dark);
                break;
            default: // machine.pickup
                Box(-0.95f, -0.08f, 1.9f, 0.34f, 0.08f, u, c);
                Box(-0.15f, -0.46f, 0.62f, 0.4f, 0.1f, u, c);
                Box(0.0f, -0.38f, 0.22f, 0.22f, 0.03f, u, dark);
                Box(0.26f, -0.38f, 0.16f, 0.22f, 0.03f, u, dark);
                Wheel(-0.55f, 0.3f, 0.21f, u, c, dark);
                Wheel(0.58f, 0.3f, 0.21f, u, c, dark);
                break;
        }
    }

    private static void Box(float x, float y, float w, float h, float radius, float u, RlColor c) =>
        Pictures.Rounded(x * u, y * u, w * u, h * u, radius * u, c);

    private static void Bar(float x0, float y0, float x1, float y1, float thick, float u, RlColor c) =>
        Pictures.Bar(new Vector2(x0, y0) * u, new Vector2(x1, y1) * u, thick * u, c);

    private static void Tri(float ax, float ay, float bx, float by, float cx, float cy, float u, RlColor c) =>
        Pictures.Tri(new Vector2(ax, ay) * u, new Vector2(bx, by) * u, new Vector2(cx, cy) * u, c);

    private static void Wheel(float x, float y, float r, float u, RlColor c, RlColor dark)
    {
        var at = new Vector2(x, y) * u;
        Raylib.DrawCircleV(at, r * u, dark);
        Raylib.DrawCircleV(at, r * u * 0.45f, c);
    }

    private static void Track(float x, float y, float w, float h, float u, RlColor c, RlColor dark)
    {
        Pictures.Rounded(x * u, y * u, w * u, h * u, h * u * 0.5f, dark);
        int rollers = 4;
        for (int i = 0; i < rollers; i++)
        {
            float cx = x + h * 0.5f + (w - h) * i / (rollers - 1);
            Raylib.DrawCircleV(new Vector2(cx, y + h * 0.5f) * u, h * u * 0.26f, c);
        }
    }
}
