/*
 * Sets up one seeded world in the constructor; tests then add objects through Build and advance
 * time through Run or Step, which move in whole frames of a sixtieth of a second.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

/// <summary>A flat ground, a player and switched-off templates: the smallest stage creatures need.</summary>
internal sealed class CreatureRig
{
    public const float Frame = 1f / 60f;
    public readonly World World;
    public SceneObject Player = null!;
    public SceneObject Templates = null!;

    public CreatureRig(int seed = 7, Vector3? player = null)
    {
        World = new World(new WorldOptions { Seed = seed });
        World.Build(() =>
        {
            var ground = World.CreateObject("Terrain");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height the
            // spawn tests expect.
            ground.Add(new BoxCollider { size = new Vector3(4000, 1, 4000), center = new Vector3(0, -0.5f, 0) });
            Player = World.CreateObject("Player", player ?? Vector3.Zero);
            Player.Tag = "Player";
            Player.Add(new CharacterStatusC { destroyOnDeath = false });
            Templates = World.CreateObject("Templates");
            Templates.SetActive(false);
        });
    }

    public SceneObject Template(string name, string tag = "Enemy")
    {
        var t = World.CreateObject(name, Templates);
        t.Tag = tag;
        return t;
    }

    public void Build(Action build) => World.Build(build);

    public void Run(float seconds)
    {
        // Rounding to the nearest frame keeps float error from dropping one: 1.45 s gives 87
        // frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Step() => World.Step(Frame);
}
