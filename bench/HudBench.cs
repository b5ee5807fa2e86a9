using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// Frame cost of the play HUD: the whole HUD tree with its score keeper and slow motion, a player, a spawner,
/// the gun's magazine text changing every frame; then the same with the lives changing every eighth frame
/// (each change formats one new text). The wave spawns nothing: the spawner's own work is not measured here.
/// </summary>
public static class HudBench
{
    private sealed class Target : LivingEntity
    {
        public void Hurt(float d) => health -= d;
        public void Heal() => health = startingHealth;
    }

    public static void Run()
    {
        var engine = new GameEngine();
        GameStatics.ResetAll();
        Target player = null!;
        engine.Scenes.Register(SceneNames.FScene, e =>
        {
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            var spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            spawner.waves = new[] { new Wave { enemyCount = 0 } };
            var p = e.CreateObject("Player");
            p.Tag = "Ground";
            player = p.AddComponent<Target>();
            player.startingHealth = 10f;
            HudBuilder.Build(e, spawner);
        });
        engine.Scenes.LoadNow(SceneNames.FScene);

        var magazine = new string[31];
        for (int i = 0; i <= 30; i++) magazine[i] = i + "/30";
        int frame = 0;
        Measure.Run("hud: play HUD, magazine changing, frame", 600, 3000, () =>
        {
            frame++;
            engine.Settings.SetString("HowProjectile", magazine[frame % 31]);
            engine.Step(1f / 60f);
        });
        Measure.Run("hud: ... and lives changing every 8th frame", 600, 3000, () =>
        {
            frame++;
            engine.Settings.SetString("HowProjectile", magazine[frame % 31]);
            if (frame % 8 == 0) { if (player.health <= 1f) player.Heal(); else player.Hurt(1f); }
            engine.Step(1f / 60f);
        });
        GameStatics.ResetAll();
    }
}
