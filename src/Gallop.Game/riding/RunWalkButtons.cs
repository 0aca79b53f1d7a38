using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// The screen's run and walk buttons for the on-foot rider, who is made from a template when the scene starts:
/// they reach the live rider's animation here, and R presses whichever one is showing.
/// </summary>
public sealed class RunWalkButtons : Component
{
    public SceneObject? runBtn, walkBtn;
    public Key key = Key.R;

    private InputFacade _input = null!;
    private PlayerAnimationC? _anim;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    private PlayerAnimationC? Rider()
    {
        if (_anim != null && _anim.IsAlive) return _anim;
        _anim = World.FindFirst<PlayerAnimationC>();
        if (_anim == null) return null;
        _anim.runBtn = runBtn;
        _anim.walkBtn = walkBtn;
        return _anim;
    }

    protected override void OnFrame()
    {
        var anim = Rider();
        if (anim == null || !_input.GetKeyDown(key)) return;
        if (anim.isRunning) Walk();
        else Run();
    }

    public void Run() => Rider()?.runBtnPressed();

    public void Walk() => Rider()?.walkBtnPressed();
}
