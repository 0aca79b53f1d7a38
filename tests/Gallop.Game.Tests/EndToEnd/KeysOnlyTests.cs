using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.EndToEnd;

/// <summary>
/// The whole front end with no mouse at all: once with the keyboard, once with the pad's buttons, through the
/// scripted input backend. Main menu, jockey setup, mode choice, shop, level select, a race with pause and
/// resume, and on to the next level. The autopilot only rides (it holds on-screen controls, not the mouse).
/// </summary>
public sealed class KeysOnlyTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Presses one control for one frame at a time, choosing arrows from where the focus is now.</summary>
    private sealed class Player
    {
        private readonly World _world;
        private readonly bool _pad;
        private Key _key;
        private PadButton _button;
        private float _stickX, _stickY;
        private string _typed = "";

        public Player(World world, bool pad)
        {
            _world = world;
            _pad = pad;
            var script = new ScriptedInputBackend((_, state) =>
            {
                // No pointer, ever: the device state's mouse stays untouched.
                if (_key != Key.None) state.Keys[(int)_key] = true;
                if (_button != PadButton.None) state.PadButtons[(int)_button] = true;
                state.GamepadStick = new System.Numerics.Vector2(_stickX, _stickY);
                foreach (char c in _typed) state.TypedChars.Add(c);
                _key = Key.None;
                _button = PadButton.None;
                _stickX = _stickY = 0f;
                _typed = "";
            });
            world.GetSystem<InputFacade>().Backend = script;
        }

        private UiSystem Ui => _world.GetSystem<UiSystem>();

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) _world.Step(Frame);
        }

        /// <summary>One press and one frame let go, so the next press is a new one.</summary>
        private void Tap(Key key, PadButton button)
        {
            if (_pad) _button = button; else _key = key;
            Step();
            Step();
        }

        private void Move(int dx, int dy)
        {
            if (_pad)
            {
                _stickX = dx;
                _stickY = -dy;
                Step();
                Step();
            }
            else Tap(dx < 0 ? Key.Left : dx > 0 ? Key.Right : dy < 0 ? Key.Up : Key.Down, PadButton.None);
        }

        public void Submit() => Tap(Key.Enter, PadButton.South);
        public void Back() => Tap(Key.Escape, PadButton.Start);

        public void Type(string text)
        {
            _typed = text;
            Step();
        }

        /// <summary>Walks the focus to <paramref name="target"/> with the arrows or the stick, then presses it.</summary>
        public void Press(UiButton target)
        {
            for (int tries = 0; tries < 80; tries++)
            {
                var at = Ui.FocusedButton;
                Assert.True(at != null, $"no focus on the way to '{target.Name}'");
                if (at == target)
                {
                    Submit();
                    return;
                }
                var from = Centre(at!);
                var to = Centre(target);
                var d = to - from;
                bool horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
                // A step the focus cannot take that way is tried on the other axis.
                if (!TryMove(horizontal, d) && !TryMove(!horizontal, d)) Tap(Key.Tab, PadButton.None);
            }
            Assert.Fail($"the focus never reached '{target.Name}' (it is on '{Ui.FocusedButton?.Name}')");
        }

        private bool TryMove(bool horizontal, System.Numerics.Vector2 d)
        {
            int s = MathF.Sign(horizontal ? d.X : d.Y);
            if (s == 0) return false;
            var before = Ui.FocusedButton;
            if (horizontal) Move(s, 0); else Move(0, s);
            return Ui.FocusedButton != before;
        }

        private static System.Numerics.Vector2 Centre(UiButton b) => b.Object.GetComponent<UiRect>()!.ReferenceRect.Center;
    }

    private static UiButton ButtonAt(World world, string path)
    {
        int slash = path.IndexOf('/');
        var obj = world.Find(path[..slash])?.FindChild(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no object at '{path}'");
        return obj.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
    }

    private static void Until(Player p, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) p.Step();
        Assert.True(done(), what);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_main_menu_to_the_next_level_without_a_mouse(bool pad)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.Settings.SetInt(PrefKeys.GameEnd, 1);
        world.Scenes.LoadNow(GallopGame.FirstScene);
        var p = new Player(world, pad);
        p.Step(3);

        p.Press(ButtonAt(world, "MenuCanvas/MenuRoot/MainPanel/Buttons/Play"));
        p.Press(ButtonAt(world, "MenuCanvas/MenuRoot/ChoosePlayerPnl/Player2"));
        Assert.True(world.Find("JockeyCanvas")!.FindChild("SetJockey")!.ActiveInHierarchy, "a new player sets up the jockey first");
        p.Press(ButtonAt(world, "JockeyCanvas/SetJockey/Look3"));
        if (!pad)
        {
            p.Press(ButtonAt(world, "JockeyCanvas/SetJockey/EditName"));
            p.Type("Kay");
            p.Submit(); // Enter saves the name
            Assert.Equal("Kay", world.Settings.GetString(PrefKeys.PlayerName));
        }
        p.Press(ButtonAt(world, "JockeyCanvas/SetJockey/Confirm"));
        Assert.Equal(1, world.Settings.GetInt(PrefKeys.JockeySet));
        p.Press(ButtonAt(world, "MenuCanvas/MenuRoot/chooseGame/Steering/OnScreen"));
        p.Press(ButtonAt(world, "MenuCanvas/MenuRoot/chooseGame/StartBtn/Race"));
        p.Step(10);
        p.Press(ButtonAt(world, "ShopCanvas/InApp/NextArrow"));
        Assert.Equal(1, world.FindFirst<Gallop.Game.Frontend.inappurchase>()!.textureNo);
        p.Press(ButtonAt(world, "ShopCanvas/InApp/Levels"));
        p.Step(2);
        Assert.Equal("LevelSelection", world.Scenes.ActiveName);

        p.Step(5);
        p.Submit(); // the focus starts on the level to play
        Until(p, () => world.Scenes.ActiveName == "Race", 5f, "the race loads");
        var pilot = world.FindFirst<Autopilot>(includeInactive: true)!;
        pilot.answerButtons.Clear();
        pilot.Enabled = true;
        var qm = QuestManager.ins!;
        Until(p, () => qm.InstructionPanel!.ActiveInHierarchy, 5f, "the instructions show");
        p.Step(70);
        p.Submit(); // GO
        Until(p, () => MountControllerC.ins is { StartRace: true }, 10f, "the race starts");
        Until(p, () => qm.pauseBtn!.CanBeClicked, 5f, "the race can be paused");

        // A first race shows the tutorial's cards; each is answered with Enter or A.
        Until(p, () => qm.TutorialPnl!.ActiveInHierarchy, 5f, "the tutorial shows");
        for (int card = 0; card < 12 && qm.TutorialPnl!.ActiveInHierarchy; card++)
        {
            p.Step(90);
            p.Submit();
        }
        Assert.False(qm.TutorialPnl!.ActiveInHierarchy, "the tutorial was gone through");
        Assert.Equal(1, world.Settings.GetInt(PrefKeys.Tutorial));
        Until(p, () => world.Time.TimeScale == 1f, 5f, "the race is back to full speed");

        p.Back(); // Escape or Start pauses
        p.Step(60);
        Assert.True(qm.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);
        p.Back(); // and resumes
        Assert.Equal(1f, world.Time.TimeScale);
        p.Step(30);
        Assert.False(qm.pausePanel.ActiveInHierarchy);

        Until(p, () => qm.nextLevelBtn!.CanBeClicked && qm.SuccessPanel!.ActiveInHierarchy, 300f, "the race is won");
        p.Press(qm.nextLevelBtn!);
        Until(p, () => world.Scenes.ActiveName == "LevelSelection", 3f, "NEXT opens the level map");
        p.Step(5);
        var level2 = world.Find("Canvas")!.FindChild("RowEven/2")!.GetComponent<UiButton>()!;
        Assert.True(level2.interactable, "level 2 is open");
        p.Press(level2);
        Until(p, () => world.Scenes.ActiveName == "Race", 5f, "level 2 loads");
        Assert.Equal(2, world.Settings.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
