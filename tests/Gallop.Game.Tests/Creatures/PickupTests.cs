/*
 * Checks components that react to a player walking into them, and the timed removal of objects.
 * WalkInto builds a fresh world, puts the component under test on a trigger volume and walks the
 * player's capsule to it, after which the test reads clips, preferences, the log or scene
 * requests. The removal tests need no player movement: they run the clock to just before and just
 * after each expected change.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

public class PickupTests
{
    /// <summary>A player with a capsule that walks into a volume holding <paramref name="make"/>'s component.</summary>
    private static CreatureRig WalkInto(Action<CreatureRig, SceneObject> make, Vector3 volumeAt, Action<CreatureRig>? before = null)
    {
        var r = new CreatureRig();
        // Runs before the volume is created, so preferences and flags are already set when its
        // component first looks at them.
        before?.Invoke(r);
        r.Player.Add(new MovementCapsule { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        r.Build(() =>
        {
            var v = r.World.CreateObject("Volume", volumeAt);
            v.Add(new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3), center = new Vector3(0, 1.5f, 0) });
            make(r, v);
        });
        r.Step();
        var capsule = r.Player.GetComponent<MovementCapsule>()!;
        var to = volumeAt - r.Player.Transform.Position;
        // Each move covers a fortieth of the way, 0.1 per frame for a volume 4 units off, so the
        // capsule passes the trigger's face in small steps and ends at its centre. The slight
        // downward part presses it to the ground.
        for (int i = 0; i < 40; i++) { capsule.Move(new Vector3(to.X, 0, to.Z) / 40f + new Vector3(0, -0.01f, 0)); r.Step(); }
        return r;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Food_plays_its_clip_only_outside_a_mission(int currentQuest, bool plays)
    {
        ClipAnimation clips = null!;
        WalkInto((r, v) =>
        {
            clips = v.Add(new ClipAnimation { playAutomatically = false });
            clips.AddClip(FoodScript.EatClip, 1.2f);
            v.Add(new FoodScript());
        }, new Vector3(0, 0, 4), r => Prefs.currentQuest.Set(r.World, currentQuest));
        Assert.Equal(plays, clips.IsPlaying(FoodScript.EatClip));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void A_teleporter_sends_the_player_on_unless_mounting_is_barred(bool allowMountEnter, bool mounting, bool sends)
    {
        SceneObject horse = null!;
        // The flag is set before the teleporter exists. The one barred case is a mounting player
        // at a teleporter that does not allow mounts.
        var r = WalkInto((r, v) =>
        {
            v.Add(new TeleporterC { allowMountEnter = allowMountEnter, teleportToMap = "Elsewhere", spawnPointName = "Gate" });
            horse = r.World.CreateObject("Horse", new Vector3(30, 0, 0));
            horse.Tag = "Mount";
            horse.Add(new Riderless());
        }, new Vector3(0, 0, 4), r => GlobalConditionC.Of(r.World).freezePlayer = mounting);
        // The request may show as a pending scene name or as a log entry, so either one counts.
        Assert.Equal(sends ? "Elsewhere" : null, r.World.Scenes.PendingName ?? (r.World.Log.Contains("Elsewhere") ? "Elsewhere" : null));
        Assert.Equal(sends ? "Gate" : "", r.Player.GetComponent<CharacterStatusC>()!.spawnPointName);
        Assert.Equal(sends, horse.GetComponent<Riderless>()!.Asked);
    }

    /// <summary>
    /// Records that DestroySelf was called instead of removing the horse, so the test can still
    /// read the answer afterwards.
    /// </summary>
    private sealed class Riderless : Component
    {
        public bool Asked;
        public void DestroySelf() => Asked = true;
    }

    [Fact]
    public void A_save_point_stores_where_the_player_entered_it_and_every_entry_overwrites()
    {
        var r = new CreatureRig();
        CheckPointC save = null!;
        r.Build(() => save = r.World.CreateObject("Save").Add(new CheckPointC()));
        r.Player.Transform.Position = new Vector3(12.5f, 0, -3f);
        // Calling SaveData by hand needs the player set first; the walk below leaves it unset, so
        // there the trigger entry has to supply it.
        save.player = r.Player;
        save.SaveData();
        Assert.Equal(10, Prefs.PreviousSave.Get(r.World));
        Assert.Equal(new Vector3(12.5f, 0, -3f), new Vector3(Prefs.PlayerX.Get(r.World), Prefs.PlayerY.Get(r.World), Prefs.PlayerZ.Get(r.World)));
        Assert.True(r.World.Log.Contains("Saved"));

        var walked = WalkInto((_, v) => v.Add(new CheckPointC()), new Vector3(6, 0, 0));
        Assert.Equal(10, Prefs.PreviousSave.Get(walked.World));
        // The trigger's near face is at 6 - 1.5 = 4.5 and the capsule's radius is 0.3, so contact
        // comes near x = 4.2. Saving at the end of the walk would give about 6 and fail.
        Assert.InRange(Prefs.PlayerX.Get(walked.World), 4f, 5.5f);
    }

    [Fact]
    public void Removal_with_an_effect_shows_it_at_3_s_turns_the_collider_off_at_6_s_and_is_gone_at_9_s()
    {
        var r = new CreatureRig();
        SceneObject box = null!;
        r.Build(() =>
        {
            box = r.World.CreateObject("Crate");
            box.Add(new BoxCollider());
            box.Add(new DestroyObjectC { duration = 1f, DestroyEffect = r.Template("Smoke", "Untagged") });
        });
        // The runs add up to 2.95, 3.05, 5.95, 6.05, 8.95 and 9.05 s, which brackets each change
        // within a tenth of a second. The duration of 1 s does not alter these times when an
        // effect is set.
        r.Run(2.95f);
        Assert.Null(r.World.Find("Smoke(Clone)"));
        r.Run(0.1f);
        Assert.NotNull(r.World.Find("Smoke(Clone)"));
        r.Run(2.9f);
        Assert.True(box.GetComponent<BoxCollider>()!.Enabled);
        r.Run(0.1f);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        r.Run(2.9f);
        Assert.True(box.IsAlive);
        r.Run(0.1f);
        Assert.False(box.IsAlive);
    }

    [Fact]
    public void Removal_without_an_effect_takes_its_duration()
    {
        var r = new CreatureRig();
        SceneObject box = null!;
        r.Build(() => (box = r.World.CreateObject("Crate")).Add(new DestroyObjectC { duration = 1.5f }));
        r.Run(1.45f);
        Assert.True(box.IsAlive);
        r.Run(0.1f);
        Assert.False(box.IsAlive);
    }
}
