using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Runs the game with no window at a fixed 1/60 s frame time.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(World world, CommandLine cl)
    {
        int frames = cl.Frames ?? 600;
        int ran = 0;
        for (; ran < frames && !world.QuitRequested; ran++) world.Step(FrameTime);
        if (cl.ReportPath != null) RunReport.Write(cl.ReportPath, world, ran);
        return 0;
    }
}
