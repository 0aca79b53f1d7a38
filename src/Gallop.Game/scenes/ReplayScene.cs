using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Replay;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>
/// The replay screen "Replay": the replayed race fills the screen (drawn from its own world), with a title and the
/// race clock at the top and the controls along the bottom: back, play / pause, 1× 2× 4×, the camera, progress.
/// </summary>
public static class ReplayScene
{
    public const string Name = Progress.SceneNames.Replay;

    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "ReplayCanvas", sortOrder: 10);
        var viewer = new ReplayViewer();

        // Under the race's own progress bar, so the replayed screen keeps its top row.
        var top = Ui.Panel(world, canvas, "TopBar", UiLayout.At(UiAnchor.Top, 0, 100, 560, 60), "panel_dark", new Vector4(1, 1, 1, 0.92f));
        top.GetComponent<UiImage>()!.raycastTarget = false;
        var rec = Ui.Image(world, top, "RecDot", UiLayout.At(UiAnchor.Left, 20, 0, 24, 24), "circle", HudKit.Red);
        rec.raycastTarget = false;
        rec.Object.AddComponent<Pulse>();
        viewer.titleText = HudKit.Text(world, top, "Title", UiLayout.Fill(56, 0, 190, 6), "REPLAY", 28f, TextAlign.MiddleLeft, outline: 2.5f);
        viewer.timeText = HudKit.Text(world, top, "Time", UiLayout.At(UiAnchor.Right, -18, -2, 170, 52), "0:00.00", 34f, TextAlign.MiddleRight, HudKit.Gold, 3f);

        viewer.statusText = HudKit.Text(world, canvas, "Status", UiLayout.At(UiAnchor.Center, 0, -60, 800, 90), "", 64f, outline: 4.5f);

        // Left and right of the race's gauges, where its riding buttons are (they are not drawn in a replay).
        var left = Ui.Panel(world, canvas, "Playback", UiLayout.At(UiAnchor.BottomLeft, 16, -18, 432, 100), "panel_dark", new Vector4(1, 1, 1, 0.92f));
        HudKit.Button(world, left, "Back", UiLayout.At(UiAnchor.Left, 12, 0, 80, 80), "button_red", "home", "").Bind(viewer, nameof(ReplayViewer.Exit)).AsBack();
        var play = HudKit.Button(world, left, "PlayPause", UiLayout.At(UiAnchor.Left, 100, 0, 80, 80), "button_green", "pause", "");
        play.Bind(viewer, nameof(ReplayViewer.TogglePause)).AsFirst();
        viewer.playIcon = play.Object.FindChild("Icon")?.GetComponent<UiImage>();
        string[] speeds = ["1×", "2×", "4×"];
        string[] ops = [nameof(ReplayViewer.Speed1), nameof(ReplayViewer.Speed2), nameof(ReplayViewer.Speed4)];
        for (int i = 0; i < 3; i++)
        {
            var b = HudKit.Button(world, left, "Speed" + (i + 1), UiLayout.At(UiAnchor.Left, 196 + i * 76, 0, 70, 64), i == 0 ? "button_orange" : "button_blue", "", speeds[i], 30f);
            b.Bind(viewer, ops[i]);
            viewer.speedButtons.Add(b);
        }

        var right = Ui.Panel(world, canvas, "View", UiLayout.At(UiAnchor.BottomRight, -16, -18, 440, 100), "panel_dark", new Vector4(1, 1, 1, 0.92f));
        var cam = HudKit.Button(world, right, "Camera", UiLayout.At(UiAnchor.Left, 12, 0, 210, 64), "button_blue", "", "RACE VIEW", 26f);
        cam.Bind(viewer, nameof(ReplayViewer.NextCamera));
        viewer.cameraText = cam.Object.FindChild("Row/Text")?.GetComponent<UiText>();
        viewer.progressFill = Ui.Gauge(world, right, "Progress", UiLayout.At(UiAnchor.Right, -16, -12, 190, 26), HudKit.Gold, 0f);
        HudKit.Text(world, right, "Keys", UiLayout.At(UiAnchor.Right, -16, 22, 190, 24), "Space · 1 2 4 · C · Esc", 17f, outline: 1.5f);

        world.CreateObject("ReplayViewer").Add(viewer);
    }
}
