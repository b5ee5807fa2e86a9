using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The seven kill-count missions: each is collectable once the lifetime kill count reaches its threshold and pays its
/// reward once; a collected mission shows "✓". The red indicator shows whenever the kill count reaches the first
/// threshold. Starting the panel also unlocks the three kill-count achievements that the count has reached.
/// </summary>
public sealed class Mission : Component
{
    public const int Count = 7;
    public const string Done = "✓";
    /// <summary>Kills needed and coins paid by missions 1 to 7 (index 0 unused); 1675 coins in all.</summary>
    public static readonly int[] Thresholds = [0, 10, 50, 100, 500, 1000, 5000, 10000];
    public static readonly int[] Rewards = [0, 10, 5, 10, 50, 100, 500, 1000];
    private static readonly string?[] Achievements =
        [null, null, null, null, null, ServiceIds.achievement_thousand_kills, ServiceIds.achievement_the_killer, ServiceIds.achievement_the_monster];

    public readonly Button?[] MissionComplite = new Button?[Count];
    public readonly UIText?[] WhenComplite = new UIText?[Count];
    public SceneObject? ScrollView;
    public AudioClip? CollectAudio;
    public SceneObject? RedT;
    public SafeInt HowEnemyKill;
    public SafeInt Coin;
    public SafeInt WhatMissionComplite1, WhatMissionComplite2, WhatMissionComplite3, WhatMissionComplite4, WhatMissionComplite5,
        WhatMissionComplite6, WhatMissionComplite7;
    public PlayGames? playGames;

    protected override void Start()
    {
        int kills = Protected.GetInt(StoreKeys.TotalEnemyDie);
        if (kills < 0)
        {
            Log.Warning($"Missions: the stored kill count {kills} is negative; counting 0.");
            kills = 0;
        }
        HowEnemyKill = kills;
        Coin = CoinWallet.Balance(Protected);
        for (int n = 1; n <= Count; n++)
        {
            int flag = Protected.GetInt(StoreKeys.WhatMissionComplite(n));
            if (flag != 0 && flag != n) Log.Warning($"Missions: '{StoreKeys.WhatMissionComplite(n)}' holds {flag}, not {n}; the mission counts as not collected.");
            SetFlag(n, flag);
        }
        for (int n = 1; n <= Count; n++)
        {
            if (HowEnemyKill < Thresholds[n]) continue;
            if (MissionComplite[n - 1] is { } b) b.Interactable = true;
            RedT?.SetActive(true);
            if (Achievements[n] is { } id) playGames?.UnlockAchievement(id);
        }
        for (int n = 1; n <= Count; n++)
        {
            if (Flag(n) != n) continue;
            if (MissionComplite[n - 1] is { } b) b.Interactable = false;
            if (WhenComplite[n - 1] is { } t) t.Text = Done;
        }
    }

    public void ShowMission()
    {
        if (ScrollView != null) ScrollView.SetActive(!ScrollView.ActiveSelf);
    }

    public void Mission1() => Collect(1);
    public void Mission2() => Collect(2);
    public void Mission3() => Collect(3);
    public void Mission4() => Collect(4);
    public void Mission5() => Collect(5);
    public void Mission6() => Collect(6);
    public void Mission7() => Collect(7);

    /// <summary>Whether mission <paramref name="n"/> is collected now.</summary>
    public bool IsCollected(int n) => Flag(n) == n;

    /// <summary>
    /// Pays mission <paramref name="n"/> when the kill count reaches its threshold; a mission already collected is not
    /// paid twice. True when paid.
    /// </summary>
    public bool Collect(int n)
    {
        if (n < 1 || n > Count || HowEnemyKill < Thresholds[n] || IsCollected(n)) return false;
        Coin = CoinWallet.Add(Protected, Rewards[n]);
        Coins.Coin = Coin;
        if (WhenComplite[n - 1] is { } t) t.Text = Done;
        if (MissionComplite[n - 1] is { } b) b.Interactable = false;
        SetFlag(n, n);
        Protected.SetInt(StoreKeys.WhatMissionComplite(n), n);
        AudioManager.instance?.PlayClip(CollectAudio);
        RedT?.SetActive(false);
        return true;
    }

    public int Flag(int n) => n switch
    {
        1 => WhatMissionComplite1, 2 => WhatMissionComplite2, 3 => WhatMissionComplite3, 4 => WhatMissionComplite4,
        5 => WhatMissionComplite5, 6 => WhatMissionComplite6, 7 => WhatMissionComplite7, _ => 0,
    };

    private void SetFlag(int n, int v)
    {
        switch (n)
        {
            case 1: WhatMissionComplite1 = v; break;
            case 2: WhatMissionComplite2 = v; break;
            case 3: WhatMissionComplite3 = v; break;
            case 4: WhatMissionComplite4 = v; break;
            case 5: WhatMissionComplite5 = v; break;
            case 6: WhatMissionComplite6 = v; break;
            case 7: WhatMissionComplite7 = v; break;
        }
    }
}
