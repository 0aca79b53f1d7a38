/*
 * Plays each scene of the catalogue for up to 5000 frames with random but repeatable input and
 * fails if an error is logged. A Monkey acts as the world's scripted input, its Play filling in
 * the device state, and the scenes it wanders through are kept for the failure message. Settings
 * and wallet are then saved, and a second world opened on the same folder must start without
 * errors. Each case has a temporary folder of its own, which Dispose deletes.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Tests.Robustness;

/// <summary>
/// Every scene of the game's catalogue, headless, under seeded random keys, clicks, drags, typed text (any script,
/// control characters, half surrogate pairs), gamepad input and lost focus, with its files in a real data folder.
/// Whatever the monkey does, nothing may be logged as an error.
/// </summary>
public sealed class MonkeyTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Frames = 5000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind, as cleaning up
        // must not fail the test.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Scenes => new(GallopGame.CreateCatalog().Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_on_every_scene_logs_no_error(string scene)
    {
        // Built from the name's length and first letter, because string hash codes differ from run
        // to run. "Race" gives 20 + 4 × 7919 + 82 = 31778.
        int seed = 20 + scene.Length * 7919 + scene[0];
        var folder = Path.Combine(_dir, scene);
        var world = GallopGame.CreateWorld(new GameConfig { DataFolder = folder, Seed = seed, EchoLog = false, StartingCoins = 5000 });
        var errors = new List<string>();
        world.Log.LineWritten += (line, error) => { if (error) errors.Add(line); };
        var monkey = new Monkey(seed);
        world.GetSystem<InputFacade>().Backend = new ScriptedInputBackend(monkey.Play);
        var visited = new HashSet<string>();
        try
        {
            world.Scenes.LoadNow(scene);
            // 5000 frames are about 83 seconds of game time; a quit chosen by the monkey ends the
            // run early and is no failure.
            for (int f = 0; f < Frames && !world.QuitRequested; f++)
            {
                world.Step(Frame);
                visited.Add(world.Scenes.ActiveName);
            }
        }
        finally
        {
            // In the finally block so that the log is closed even when a step throws, before
            // Dispose deletes the folder. The second world below reads what is saved here.
            world.Settings.Save();
            world.Wallet.Save();
            world.Log.Dispose();
        }
        Assert.True(errors.Count == 0, $"seed {seed}, scenes {string.Join(", ", visited)}:\n" + string.Join('\n', errors.Take(10)));
        // What the monkey left behind must load again as it is.
        var again = GallopGame.CreateWorld(new GameConfig { DataFolder = folder, EchoLog = false });
        Assert.Equal(0, again.Log.ErrorCount);
        again.Log.Dispose();
    }

    /// <summary>Seeded random input: held keys and buttons change now and then, so presses and releases both happen.</summary>
    private sealed class Monkey(int seed)
    {
        private static readonly string[] Typing =
            ["a", "Z", "7", " ", "é", "ß", "Ω", "ж", "Ё", "ع", "ل", "中", "😀", "\uD83D", "\uDE00", "\n", "\t", "\0", "\u200B", "\uFFFD", "\u202E"];

        private readonly Random _rng = new(seed);
        private readonly bool[] _keys = new bool[(int)Key.Count];
        private readonly bool[] _mouse = new bool[3];
        private Vector2 _pointer = new(640, 360);
        private Vector2 _stick;
        private float _right, _left;

        /// <summary>
        /// The input depends only on the seed and the order of draws, not on the frame number.
        /// Adding or removing a draw shifts all later input for the same seed.
        /// </summary>
        public void Play(int frame, InputDeviceState s)
        {
            if (_rng.NextDouble() < 0.08)
            {
                // Starts at 1, so index 0 is never pressed; the upper bound is exclusive. A key
                // flips about every 12 frames and stays that way until it is drawn again or
                // cleared.
                int k = _rng.Next(1, (int)Key.Count);
                _keys[k] = !_keys[k];
            }
            // Flipping alone would drift towards half the keys being held; letting go of them all
            // about every 50 frames brings back quiet stretches.
            if (_rng.NextDouble() < 0.02) Array.Clear(_keys);
            for (int k = 1; k < _keys.Length; k++) s.Keys[k] |= _keys[k];

            // Jumps reach from -20 to 1299 across and -20 to 739 down; the small moves in between
            // turn a held button into a drag.
            if (_rng.NextDouble() < 0.04) _pointer = new Vector2(_rng.Next(-20, 1300), _rng.Next(-20, 740));
            else _pointer += new Vector2(_rng.Next(-12, 13), _rng.Next(-12, 13));
            s.Pointer = _pointer;
            s.PointerPresent = true;
            // Button 0 is flipped in 7 of 9 cases: two thirds directly, and a third of the
            // remaining third.
            if (_rng.NextDouble() < 0.1) { int b = _rng.Next(3) == 0 ? _rng.Next(3) : 0; _mouse[b] = !_mouse[b]; }
            for (int b = 0; b < 3; b++) s.MouseButtons[b] |= _mouse[b];

            if (_rng.NextDouble() < 0.05) _stick = new Vector2(_rng.NextSingle() * 2 - 1, _rng.NextSingle() * 2 - 1);
            if (_rng.NextDouble() < 0.03) _right = _rng.NextSingle();
            if (_rng.NextDouble() < 0.03) _left = _rng.NextSingle();
            s.GamepadStick = _stick;
            s.GamepadRightTrigger = _right;
            s.GamepadLeftTrigger = _left;
            // Jump, start and lost focus are drawn afresh each frame, unlike the held keys and
            // buttons above.
            s.GamepadJump = _rng.NextDouble() < 0.05;
            s.GamepadStart = _rng.NextDouble() < 0.005;
            s.FocusLost = _rng.NextDouble() < 0.002;

            // Adds UTF-16 units one by one, so the emoji arrives as two chars and the lone
            // surrogates as one each.
            if (_rng.NextDouble() < 0.05)
                foreach (char c in Typing[_rng.Next(Typing.Length)]) s.TypedChars.Add(c);
        }
    }
}
