using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The real race scene of one mission, loaded in a headless world and stepped at 60 frames a second.</summary>
internal sealed class RaceScreen
{
    public const float Frame = 1f / 60f;
    public readonly World World;
    public QuestManager QM => World.Instances.Get<QuestManager>()!;
    public MountControllerC Mount => World.Instances.Get<MountControllerC>()!;
    public InputFacade Input => World.GetSystem<InputFacade>();

    public RaceScreen(int level, bool tutorialDone = false)
    {
        World = GallopGame.CreateWorld(new GameConfig { EchoLog = false });
        World.Settings.SetInt(PrefKeys.CurrentLevel, level);
        if (tutorialDone) World.Settings.SetInt(PrefKeys.Tutorial, 1);
        World.Scenes.LoadNow("Race");
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Seconds(float realSeconds) => Step((int)MathF.Ceiling(realSeconds / Frame));

    public void StepUntil(Func<bool> done, float maxRealSeconds = 30f)
    {
        int limit = (int)(maxRealSeconds / Frame);
        for (int i = 0; i < limit && !done(); i++) World.Step(Frame);
        Assert.True(done(), "condition not reached in " + maxRealSeconds + " s");
    }

    /// <summary>An object of the race screen by name, shown or not.</summary>
    public SceneObject Obj(string name) =>
        World.Find("RaceScreen")?.FindDescendant(name) ?? throw new InvalidOperationException("no screen object " + name);

    public UiButton Button(string name) => Obj(name).GetComponent<UiButton>()!;

    /// <summary>Confirms the instruction panel and waits for the riders to be released.</summary>
    public void StartRace()
    {
        Assert.True(InstructionGo.Press());
        StepUntil(() => Mount.StartRace, 10f);
    }

    public UiButton InstructionGo => QM.InstructionPanel!.FindDescendant("GoBtn")!.GetComponent<UiButton>()!;

    /// <summary>Holds the pointer down on a button's centre (reference space) for this frame.</summary>
    public void PointerOn(UiButton b, bool held)
    {
        var ui = World.GetSystem<UiSystem>();
        ui.followInputFacade = false;
        var r = b.GetComponent<UiRect>()!.ReferenceRect;
        ui.ProcessPointer(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), held);
    }
}
