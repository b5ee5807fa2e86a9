using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Waves;

/// <summary>
/// Keeps the scene's enemies for reuse, one stock per enemy template. Enemies are made ahead, one a frame while a
/// stock is below what the spawner reserved (the start countdown covers it), and wait switched off: no renderer, no
/// body in the physics world, no agent on the navigation surface, no timed task. A spawn takes one, places it and
/// brings it to life as if it were new (<see cref="Enemy.Revive"/>); a death hands it back, and it is switched off at
/// the end of that frame, where a destroyed one would have gone. A stock that runs dry makes one in place.
/// </summary>
public sealed class EnemyPool : Component, ILateFrameModule
{
    /// <summary>Enemies made per frame while a stock is below its reserve.</summary>
    public int buildsPerFrame = 1;
    /// <summary>Death effects of each kind the scene's shot pool keeps made, so a kill never builds its burst.</summary>
    public int deathEffectsAhead = 8;

    private sealed class Stock
    {
        public readonly Template<Enemy> Template;
        public readonly Stack<Enemy> Free = new(64);
        public int Made;
        public int Reserve;
        public Stock(Template<Enemy> template) => Template = template;
    }

    private readonly Dictionary<Template, Stock> stocks = new(8);
    private readonly List<Stock> order = new(8);
    private readonly List<Enemy> returning = new(64);
    private readonly List<Enemy> warming = new(8);
    private Player.ShotPool? shots;

    /// <summary>Enemies made so far (reserves and shortfalls).</summary>
    public int Created { get; private set; }
    /// <summary>Spawns served by an enemy that had lived before.</summary>
    public int Reused { get; private set; }
    /// <summary>Spawns that found their stock empty and made an enemy on the spot.</summary>
    public int Shortfalls { get; private set; }

    protected override void OnEnable() => Engine.AddLateFrameModule(this);
    protected override void OnDisable() => Engine.RemoveLateFrameModule(this);

    /// <summary>Keeps at least <paramref name="count"/> enemies of the template made (in play or waiting).</summary>
    public void Reserve(Template<Enemy> template, int count)
    {
        var stock = StockFor(template);
        stock.Reserve = Math.Max(stock.Reserve, Math.Max(0, count));
    }

    /// <summary>How many enemies of the template wait for a spawn.</summary>
    public int FreeCount(Template template) => stocks.TryGetValue(template, out var s) ? s.Free.Count : 0;

    /// <summary>How many enemies of the template exist, in play or waiting.</summary>
    public int MadeCount(Template template) => stocks.TryGetValue(template, out var s) ? s.Made : 0;

    /// <summary>
    /// Makes every reserve at once (tests and tools; a scene fills them over its first frames). They wait for spawns
    /// from the end of the frame on.
    /// </summary>
    public void FillReserves()
    {
        for (int i = 0; i < order.Count; i++)
        {
            var stock = order[i];
            while (stock.Made < stock.Reserve) MakeReserve(stock);
        }
    }

    protected override void Update()
    {
        int budget = buildsPerFrame;
        for (int i = 0; i < order.Count && budget > 0; i++)
        {
            var stock = order[i];
            while (budget > 0 && stock.Made < stock.Reserve)
            {
                MakeReserve(stock);
                budget--;
            }
        }
    }

    /// <summary>An enemy of the template at the pose, switched on and alive: one that waits, or a new one.</summary>
    public Enemy Spawn(Template<Enemy> template, Vector3 position, Quaternion rotation)
    {
        var stock = StockFor(template);
        Enemy? enemy = null;
        while (stock.Free.Count > 0)
        {
            var candidate = stock.Free.Pop();
            if (!candidate.IsDestroyed) { enemy = candidate; break; }
            stock.Made--;
        }
        if (enemy == null)
        {
            Shortfalls++;
            return MakeNow(stock, position, rotation);
        }
        Engine.Allocations?.MarkEvent();
        // A reserve enemy leaves the pool's object at its first spawn and stays at the top level from then on.
        if (enemy.Transform.Parent != null) enemy.Transform.SetParent(null, false);
        enemy.Transform.SetPositionAndRotation(position, rotation);
        if (enemy.Lives > 0) Reused++;
        enemy.SceneObject.SetActive(true);
        enemy.Revive();
        return enemy;
    }

    /// <summary>Takes a dead (or removed) enemy back; it is switched off at the end of the frame.</summary>
    public void Return(Enemy enemy)
    {
        if (enemy.IsDestroyed || enemy.OwnerPool != this || enemy.Returning) return;
        enemy.Returning = true;
        returning.Add(enemy);
    }

    /// <summary>After every late update, before the frame's destroys: the returned enemies are switched off.</summary>
    public void LateFrame() => ParkReturned();

    /// <summary>Switches off every enemy handed back since the last call, and every reserve enemy made since.</summary>
    public void ParkReturned()
    {
        for (int i = 0; i < warming.Count; i++)
        {
            var enemy = warming[i];
            if (enemy.IsDestroyed) continue;
            enemy.SceneObject.SetActive(false);
            if (enemy.OwnerTemplate is { } t && stocks.TryGetValue(t, out var stock)) stock.Free.Push(enemy);
        }
        warming.Clear();
        for (int i = 0; i < returning.Count; i++)
        {
            var enemy = returning[i];
            enemy.Returning = false;
            if (enemy.IsDestroyed) continue;
            enemy.SceneObject.SetActive(false);
            Engine.Allocations?.MarkEvent();
            if (enemy.OwnerTemplate is { } t && stocks.TryGetValue(t, out var stock)) stock.Free.Push(enemy);
        }
        returning.Clear();
    }

    private Stock StockFor(Template<Enemy> template)
    {
        if (!stocks.TryGetValue(template, out var stock))
        {
            stocks[template] = stock = new Stock(template);
            order.Add(stock);
        }
        return stock;
    }

    // A reserve enemy is made awake under the pool, at the parking place and counted dead, so nothing takes it for one
    // in play: it wakes and starts (its gun fills the shot pool then) without beginning a life, and is switched off at
    // the end of the frame. Its first spawn then costs what a reuse costs.
    private Enemy MakeReserve(Stock stock)
    {
        var made = Engine.Instantiate(stock.Template, ParkingPlace, Quaternion.Identity, Transform);
        made.OwnerPool = this;
        made.OwnerTemplate = stock.Template;
        made.WaitForFirstLife();
        warming.Add(made);
        if (made.deathEffect != null)
        {
            if (shots == null || shots.IsDestroyed) shots = Engine.FindObjectOfType<Player.ShotPool>();
            shots?.Prewarm(made.deathEffect, deathEffectsAhead);
        }
        stock.Made++;
        Created++;
        return made;
    }

    // A spawn that found its stock empty: made in place, it begins its life at its start as any new enemy.
    private Enemy MakeNow(Stock stock, Vector3 position, Quaternion rotation)
    {
        Engine.BeginBuild();
        Enemy made;
        try
        {
            made = Engine.Instantiate(stock.Template, position, rotation);
            made.OwnerPool = this;
            made.OwnerTemplate = stock.Template;
        }
        finally { Engine.EndBuild(); }
        stock.Made++;
        Created++;
        return made;
    }

    /// <summary>Where a waiting enemy stands (it is switched off, so nothing meets it there).</summary>
    public static readonly Vector3 ParkingPlace = new(0f, -500f, 0f);
}
