using System.Numerics;
using Handheld.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Transform = Handheld.Engine.Transform;

namespace Handheld.App;

/// <summary>
/// Placeholder picture until the game's start-up and the render system exist: a toy town corner with a
/// spinning handheld, drawn straight with Raylib from the Render phase. Replace this file, and its one
/// call in Program, with the game's real start-up.
/// </summary>
internal static class DemoScene
{
    private static readonly RColor SkyTop = new(140, 200, 245, 255);
    private static readonly RColor SkyBottom = new(255, 238, 214, 255);
    private static readonly RColor Ink = new(54, 48, 105, 255);
    private static readonly RColor Cream = new(242, 250, 255, 255);
    private static readonly RColor Mint = new(157, 233, 218, 255);
    private static readonly RColor Rose = new(255, 185, 163, 255);
    private static readonly RColor Apricot = new(255, 214, 69, 255);
    private static readonly RColor Grass = new(126, 206, 140, 255);
    private static readonly RColor Leaf = new(92, 178, 112, 255);
    private static readonly RColor Trunk = new(160, 110, 80, 255);
    private static readonly RColor Shadow = new(54, 48, 105, 60);

    private static Transform? console;

    public static void Build()
    {
        var handheld = new SceneObject("Demo Handheld");
        handheld.AddComponent<Spinner>();
        console = handheld.transform;
        Runtime.AddPhaseHandler(FramePhase.Render, 0, Draw);
    }

    private sealed class Spinner : Behaviour
    {
        public override void Update() => transform.localEulerAngles = new Vector3(0f, 25f * MathF.Sin(Time.time * 1.5f), 0f);
    }

    private static unsafe void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, SkyTop, SkyBottom);

        var camera = new Camera3D(new Vector3(0f, 6f, 17f), new Vector3(0f, 2.2f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40f, 40f), Grass);
        House(new Vector3(-3.2f, 0f, -2.5f), Rose);
        House(new Vector3(3.4f, 0f, -3.5f), Mint);
        House(new Vector3(-4.5f, 0f, 2.5f), Apricot);
        Tree(new Vector3(2.8f, 0f, 1.8f));
        Tree(new Vector3(-1.2f, 0f, -5.5f));
        Tree(new Vector3(4.8f, 0f, -0.5f));

        float yaw = console is { IsAlive: true } ? console.localEulerAngles.Y : 0f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, 2.0f, 5.5f);
        Rlgl.Rotatef(yaw, 0f, 1f, 0f);
        Raylib.DrawCube(Vector3.Zero, 1.6f, 2.4f, 0.4f, Apricot);
        Raylib.DrawCubeWires(Vector3.Zero, 1.6f, 2.4f, 0.4f, Ink);
        Raylib.DrawCube(new Vector3(0f, 0.45f, 0.21f), 1.2f, 1.0f, 0.05f, Ink);
        Raylib.DrawCube(new Vector3(0f, 0.45f, 0.24f), 1.05f, 0.85f, 0.03f, Mint);
        Raylib.DrawSphere(new Vector3(0.4f, -0.6f, 0.22f), 0.14f, Rose);
        Raylib.DrawSphere(new Vector3(0.1f, -0.8f, 0.22f), 0.14f, Rose);
        Raylib.DrawCube(new Vector3(-0.45f, -0.7f, 0.22f), 0.4f, 0.12f, 0.06f, Ink);
        Raylib.DrawCube(new Vector3(-0.45f, -0.7f, 0.22f), 0.12f, 0.4f, 0.06f, Ink);
        Rlgl.PopMatrix();
        Raylib.EndMode3D();

        // Title card and a button, in the interface palette.
        float s = w / 540f;
        var panel = new Rectangle(40 * s, 60 * s, w - 80 * s, 170 * s);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X + 6 * s, panel.Y + 8 * s, panel.Width, panel.Height), 0.3f, 12, Shadow);
        Raylib.DrawRectangleRounded(panel, 0.3f, 12, Cream);
        int titleSize = (int)(64 * s), subSize = (int)(26 * s);
        fixed (byte* title = "Handheld\0"u8)
        fixed (byte* sub = "walk the town, duel the rivals\0"u8)
        fixed (byte* play = "PLAY\0"u8)
        {
            int tw = Raylib.MeasureText((sbyte*)title, titleSize);
            Raylib.DrawText((sbyte*)title, (w - tw) / 2, (int)(panel.Y + 30 * s), titleSize, Ink);
            int sw = Raylib.MeasureText((sbyte*)sub, subSize);
            Raylib.DrawText((sbyte*)sub, (w - sw) / 2, (int)(panel.Y + 115 * s), subSize, Ink);

            var button = new Rectangle(w / 2f - 130 * s, h - 200 * s, 260 * s, 90 * s);
            Raylib.DrawRectangleRounded(new Rectangle(button.X, button.Y + 8 * s, button.Width, button.Height), 0.5f, 12, Shadow);
            Raylib.DrawRectangleRounded(button, 0.5f, 12, Mint);
            int playSize = (int)(44 * s);
            int pw = Raylib.MeasureText((sbyte*)play, playSize);
            Raylib.DrawText((sbyte*)play, (w - pw) / 2, (int)(button.Y + (button.Height - playSize) / 2), playSize, Ink);
        }
    }

    private static void House(Vector3 at, RColor walls)
    {
        Raylib.DrawCube(at + new Vector3(0f, 1f, 0f), 2f, 2f, 2f, walls);
        Raylib.DrawCubeWires(at + new Vector3(0f, 1f, 0f), 2f, 2f, 2f, Ink);
        Raylib.DrawCylinder(at + new Vector3(0f, 2f, 0f), 0f, 1.6f, 1.2f, 4, Cream);
        Raylib.DrawCube(at + new Vector3(0f, 0.5f, 1.01f), 0.6f, 1f, 0.02f, Ink);
    }

    private static void Tree(Vector3 at)
    {
        Raylib.DrawCylinder(at, 0.18f, 0.22f, 1.2f, 8, Trunk);
        Raylib.DrawSphere(at + new Vector3(0f, 1.7f, 0f), 0.8f, Leaf);
    }
}
