/*
 * Checks the valley scene by stepping a headless world at sixty frames a second and reading the
 * state of its objects. Each test builds its own world through Game, loads a scene at once with
 * LoadNow, then lets time pass with Run, because spawning, biting, reviving and notices all happen
 * over steps. InValley and FelledByAWolf bring the rider to the state that the falling tests start
 * from. Expected results are read from live components, from the stored Prefs values and from the
 * log's error count, which has to stay at zero where it is checked.
 */
using System.Numerics;
using Gallop.Game.Cameras;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Level1;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

/// <summary>The valley scene as built, the round trip the autopilot plays, and a rider who falls there.</summary>
public class ValleyTests
{
    /// <summary>
    /// Builds a world with a fixed seed and no scene loaded. The autoplay flags are set on the
    /// session here, so they are in place before the caller loads its first scene.
    /// </summary>
    private static (World World, Log Log) Game(bool autoplay = false, bool valley = false)
    {
        var log = new Log(null, echoToConsole: false);
        var world = new World(new WorldOptions { Catalog = GallopGame.CreateCatalog(), Log = log, Seed = 5 });
        var session = world.GetSystem<GameSession>();
        session.Autoplay = autoplay;
        session.AutoplayValley = valley;
        return (world, log);
    }

    private static void Run(World w, float seconds)
    {
        // The frame count is cut down to a whole number: 0.5 seconds gives 30 steps, and a
        // leftover part of a frame is dropped.
        for (int i = 0, n = (int)(seconds * 60); i < n; i++) w.Step(1 / 60f);
    }

    /// <summary>The valley half a second after it loaded, and its rider.</summary>
    private static (World World, Log Log, SceneObject Rider, CharacterStatusC Status) InValley()
    {
        var (w, log) = Game();
        Assert.True(w.Scenes.LoadNow(SceneNames.Level1));
        Run(w, 0.5f);
        var rider = w.FindWithTag("Player")!;
        return (w, log, rider, rider.GetComponent<CharacterStatusC>()!);
    }

    /// <summary>Sets <paramref name="mover"/> (the rider, or the horse it sits on) beside the first wolf and lets the
    /// wolf bite a rider down to its last point of health; returns the wolf.</summary>
    private static PatrollingAIC FelledByAWolf(World w, CharacterStatusC status, SceneObject mover, float apart)
    {
        // First throws if the valley has no aggressive creature, so the scene must be loaded and
        // stepped before this is called.
        var wolves = new List<PatrollingAIC>();
        w.FindAll(wolves);
        var wolf = wolves.First(a => a.aggressive);
        mover.Transform.Position = wolf.Transform.Position + new Vector3(apart, 0, 0);
        // With one point left, a single bite is enough to fell the rider, so the test does not
        // depend on how much damage a wolf does.
        status.health = 1;
        // Waits at most 300 steps, which is five seconds, and stops on the very step the rider
        // dies. Callers rely on that: they inspect the moment of the fall before any revival has
        // begun.
        for (int i = 0; i < 300 && !status.dead; i++) w.Step(1 / 60f);
        Assert.True(status.dead, "the wolf never bit");
        return wolf;
    }

    [Fact]
    public void The_valley_has_its_way_in_and_out_every_spawner_and_its_creatures()
    {
        var (w, log) = Game();
        Assert.True(w.Scenes.LoadNow(SceneNames.Level1));
        // Three seconds rather than the usual half, so that the timed respawner has finished
        // before its absence is checked below.
        Run(w, 3f);
        Assert.Equal(0, log.ErrorCount);
        var rider = w.FindWithTag("Player")!;
        Assert.True(Vector3.Distance(rider.Transform.Position, w.Find("PlayerSpawn1")!.Transform.Position) < 1f);
        Assert.Equal(SceneNames.Start, w.FindFirst<TeleporterC>()!.teleportToMap);
        Assert.NotNull(w.FindFirst<EnemySpawnerScript>());
        Assert.NotNull(w.FindFirst<spawnEnemy>());
        Assert.NotNull(w.FindFirst<ActiveEnemyAfterTime>());
        Assert.NotNull(w.FindFirst<EnemySpawner>());
        Assert.NotNull(w.FindFirst<MyPatrollingAIScript>());
        Assert.NotNull(w.FindFirst<HealthBarC>());
        Assert.NotEmpty(w.FindAllWithTag("SpawnPoint"));
        // The respawner has brought its boar in and gone.
        Assert.Null(w.FindFirst<RespawnMonsterC>());
        var enemies = w.FindAllWithTag("Enemy");
        // The count comes first because Assert.All passes on an empty array.
        Assert.True(enemies.Length >= 3);
        Assert.All(enemies, e => Assert.NotNull(e.GetComponent<HealthBar1>()));
        var rex = w.Find("Rex")!.GetComponentInChildren<AnimationController>()!;
        Assert.Equal(playAnimation.StateName, rex.CurrentStateName);
        // The kit's records came from their data file.
        Assert.Equal("Riding Crop", w.FindFirst<ItemDataC>()!.equipment[0].itemName);
        // A first visit gives the rider attacks to start with.
        Assert.Equal(5, Prefs.Atk.Get(w));
    }

    [Fact]
    public void The_ranch_has_the_teleporter_to_the_valley_on_its_stone_ring()
    {
        var (w, _) = Game();
        Assert.True(w.Scenes.LoadNow(SceneNames.Start));
        Run(w, 0.5f);
        var t = w.FindFirst<TeleporterC>()!;
        Assert.Equal(SceneNames.Level1, t.teleportToMap);
        Assert.Equal("PlayerSpawn1", t.spawnPointName);
        Assert.True(Vector3.Distance(t.Transform.Position, Scenes.Start.RanchGrounds.TeleporterSpot) < 0.01f);
    }

    [Fact]
    public void The_round_trip_goes_through_the_valley_and_back_with_each_step_written_down()
    {
        var (w, log) = Game(autoplay: true, valley: true);
        Assert.True(w.Scenes.LoadNow(SceneNames.Start));
        var trip = ValleyAutopilot.LogOf(w);
        // Allows up to 200 seconds of game time, 12000 steps, but ends as soon as the trip is
        // finished. On a timeout the assertion prints the steps reached so far, which shows where
        // the trip got stuck.
        for (int i = 0; i < 200 * 60 && !trip.finished; i++) w.Step(1 / 60f);
        Assert.True(trip.finished, string.Join("\n", trip.steps));
        Assert.Equal(0, log.ErrorCount);
        string[] expected = ["at the ranch", "arrived at PlayerSpawn1", "attacked", "killed", "saved", "hurt in the thorns", "ate", "back at the ranch"];
        // Comparing the counts first keeps the index in the loop below within range and catches
        // extra steps. Only the start of each step is compared, since the text goes on with
        // details such as the scene and experience.
        Assert.Equal(expected.Length, trip.steps.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], trip.steps[i], StringComparison.Ordinal);
        Assert.Contains("scene Level1", trip.steps[1], StringComparison.Ordinal);
        Assert.Contains("scene Start", trip.steps[^1], StringComparison.Ordinal);
        // What the rider earned in the valley came home with it.
        Assert.Contains("exp 25", trip.steps[^1], StringComparison.Ordinal);
        // One attack spent, three given back by the food.
        Assert.Equal(7, Prefs.Atk.Get(w));
        Assert.Equal(1, trip.kills);
        Assert.Equal(CheckPointC.SavedMark, Prefs.PreviousSave.Get(w));
    }

    [Fact]
    public void A_rider_who_falls_gets_up_at_the_last_save_point_with_full_health_and_keeps_the_rest()
    {
        var (w, log, rider, status) = InValley();
        var save = w.Find("SaveStone1")!.GetComponent<CheckPointC>()!;
        rider.Transform.Position = Level1Scene.Save1 + new Vector3(0.5f, 0, 0);
        save.player = rider;
        save.SaveData();
        // The experience is gained after the save, so finding 30 at the end proves that reviving
        // does not roll the rider back to what was saved.
        status.GainEXP(30);
        Run(w, 0.2f);
        // The rider walks off in two moves, first 4 units from the stone and then far across the
        // valley, with steps after each. The saved position must still be near the stone, so
        // leaving it does not overwrite the save.
        rider.Transform.Position = Level1Scene.Save1 + new Vector3(4f, 0, 0);
        Run(w, 0.2f);
        rider.Transform.Position = new Vector3(-30, 0, 150);
        Run(w, 0.2f);
        var saved = new Vector3(Prefs.PlayerX.Get(w), Prefs.PlayerY.Get(w), Prefs.PlayerZ.Get(w));
        Assert.True(Vector3.Distance(saved, Level1Scene.Save1) < 1.5f, saved.ToString());
        // The damage is far above the rider's health and takes effect inside the call, so death is
        // asserted without a step in between. Getting up does need time, hence the 2.5 seconds
        // that follow.
        status.OnDamage(500, 0);
        Assert.True(status.dead);
        Run(w, 2.5f);
        Assert.False(status.dead);
        Assert.Equal(status.maxHealth, status.health);
        Assert.Equal(30, status.exp);
        Assert.True(Vector3.Distance(rider.Transform.Position, Level1Scene.Save1) < 1.5f);
        Assert.Equal(1, rider.GetComponent<ReviveAtSaveC>()!.deaths);
        Assert.True(rider.IsAlive);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_rider_felled_by_a_wolf_lies_down_is_told_where_it_gets_up_and_is_bitten_no_more()
    {
        var (w, log, rider, status) = InValley();
        var wolf = FelledByAWolf(w, status, rider, 1f);
        // The count is taken on the step of the fatal bite. If it is unchanged 1.5 seconds later,
        // the wolf left the fallen rider alone.
        int hits = wolf.hits;
        Run(w, 1.5f);
        Assert.Equal(hits, wolf.hits);
        Assert.NotEqual(PatrollingAIC.Mind.Attack, wolf.mind);
        var notice = w.Find("FallenNotice")!;
        Assert.True(notice.ActiveSelf);
        // No save was made in this test, so the notice has to name the way in as the place to get
        // up.
        Assert.Equal(ReviveAtSaveC.AtEntry, FindText(notice, "Hint"));
        // The height of the model's own up direction: 1 when upright, 0 when lying flat. Below 0.3
        // means tipped by more than about 72 degrees, and above 0.999 means within about 3 degrees
        // of upright. It is worked out anew on each call.
        float Up() => Vector3.Transform(Vector3.UnitY, status.mainModel!.Transform.Rotation).Y;
        Assert.True(Up() < 0.3f, $"the rider still stands (up {Up():0.00})");

        Run(w, 1f);
        Assert.False(status.dead);
        Assert.False(notice.ActiveSelf);
        // The rider counts as alive before the model has to be upright again, so the pose gets
        // another half second.
        Run(w, 0.5f);
        Assert.True(Up() > 0.999f, $"the rider did not stand up (up {Up():0.000})");
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_level_up_is_announced_with_the_new_level_and_health_and_the_notice_goes_away()
    {
        var (w, log, _, status) = InValley();
        Assert.Null(w.Find("LevelUpNotice"));
        // Giving a fresh rider exactly the experience the level asks for is enough to reach level
        // 2. The maximum health compared below is read after this, so it is the new one.
        status.GainEXP(status.maxExp);
        Run(w, 0.1f);
        var notice = w.Find("LevelUpNotice")!;
        Assert.True(notice.ActiveSelf);
        Assert.Equal("LEVEL 2!", FindText(notice, "Title"));
        Assert.Contains(status.maxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture), FindText(notice, "Hint"));
        Run(w, 3f);
        // The notice found earlier is checked again, because it is hidden rather than looked up
        // anew.
        Assert.False(notice.ActiveSelf);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_rider_felled_in_the_saddle_comes_off_and_gets_up_on_foot_with_the_horse_free()
    {
        var (w, log, rider, status) = InValley();
        var horse = w.Find("Valley Horse")!.GetComponentInChildren<MountControllerC>()!;
        horse.GetOn(rider);
        // Getting on takes time, so riding is only asserted after three seconds.
        Run(w, 3f);
        Assert.True(horse.OnRiding);
        // The horse is moved instead of the rider, who is carried along in the saddle. The two
        // assertions that follow hold on the step of death itself, so the rider is already off
        // before reviving.
        FelledByAWolf(w, status, horse.Object, 1.2f);
        Assert.False(horse.OnRiding);
        Assert.Null(rider.Parent);

        Run(w, 3f);
        Assert.False(status.dead);
        Assert.Null(rider.Parent);
        Assert.True(Vector3.Distance(rider.Transform.Position, Level1Scene.SpawnAt) < 1.5f, rider.Transform.Position.ToString());
        // An enabled motor and an unfrozen player show that control on foot was given back, not
        // just health and position.
        Assert.True(rider.GetComponent<MovementMotor>()!.Enabled);
        Assert.False(GlobalConditionC.Of(w).freezePlayer);
        Assert.Equal(0, log.ErrorCount);
    }

    private static string FindText(SceneObject parent, string name)
    {
        // Hidden texts are included, so a notice can be read whether or not it is showing. The
        // name is that of the object holding the text, and First throws if there is none.
        return parent.GetComponentsInChildren<UiText>(true).First(t => t.Object.Name == name).text;
    }

    [Theory]
    [InlineData(21, true)]
    [InlineData(22, true)]
    [InlineData(20, false)]
    public void Insects_fly_over_the_track_as_obstacles_only_on_the_missions_that_ask_for_them(int level, bool insects)
    {
        var (w, log) = Game();
        // The level is stored before the race loads, so that the scene comes up for that mission.
        Prefs.CurrentLevel.Set(w, level);
        Assert.True(w.Scenes.LoadNow(SceneNames.Race));
        Run(w, 10f);
        var bees = w.FindAllWithTag("insect");
        Assert.Equal(insects, bees.Length > 0);
        // For mission 20 the array is empty and this passes without checking anything; the line
        // above is what decides that case.
        Assert.All(bees, b => Assert.True(b.GetComponent<CapsuleCollider>()!.Enabled));
        Assert.Equal(0, log.ErrorCount);
    }
}
