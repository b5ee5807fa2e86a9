using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Arena;

/// <summary>
/// Drives the navigation agent on its object toward the player. Every 0.1 s of game time, while the agent is
/// more than <see cref="random_point_radius"/> from the player: if the marker is also that far from the player,
/// the marker is switched on at <see cref="random_point"/> and becomes the target, otherwise the marker is
/// switched off and the player is the target; the agent is then sent to the target. Closer to the player the
/// agent's destination is left alone.
/// <para><see cref="random_point"/> is a random walkable point within <see cref="random_point_radius"/> of the
/// player, drawn again when the marker is to be placed and either <see cref="random_point_interval"/> seconds have
/// passed since the last draw or the agent has reached the point; so the marker stands where the player was
/// recently, and an agent far behind searches there.</para>
/// </summary>
public sealed class NavMeshRandom : Component
{
    public const string TaskName = "RandomPointLoop";
    private const float Period = 0.1f;

    public float random_point_radius = 10f;
    /// <summary>Template of the marker object.</summary>
    public Template? near_player_prefab;
    /// <summary>Game seconds after which <see cref="random_point"/> is drawn again.</summary>
    public float random_point_interval = 3f;

    public Transform? player { get; private set; }
    public NavAgent? agent { get; private set; }
    public Transform? my_transform { get; private set; }
    public SceneObject? near_player { get; private set; }
    public Vector3 random_point { get; private set; }
    public Transform? target { get; private set; }

    private bool pointDrawn;
    private float nextDrawTime;

    protected override void Start()
    {
        player = Engine.FindWithTag(Tags.Player)?.Transform;
        if (player == null) Log.Warning($"NavMeshRandom on '{Name}': no object tagged Ground; the agent is not driven.");
        agent = GetComponent<NavAgent>();
        if (agent == null) Log.Warning($"NavMeshRandom on '{Name}': no navigation agent on this object; nothing is driven.");
        my_transform = Transform;
        near_player = near_player_prefab != null
            ? Engine.Instantiate(near_player_prefab, Vector3.Zero, Quaternion.Identity).SceneObject
            : Engine.CreateObject("near_player");
        target = player;
        StartTask(TaskName, Loop());
    }

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            Tick();
        }
    }

    private void Tick()
    {
        if (player == null || player.SceneObject.IsDestroyed || agent == null || agent.IsDestroyed ||
            my_transform == null || near_player == null || near_player.IsDestroyed) return;
        var playerPosition = player.Position;
        if (Vector3.Distance(my_transform.Position, playerPosition) <= random_point_radius) return;

        if (Vector3.Distance(near_player.Transform.Position, playerPosition) > random_point_radius)
        {
            if (RandomPointDue()) DrawRandomPoint(playerPosition);
            near_player.SetActive(true);
            near_player.Transform.Position = random_point;
            target = near_player.Transform;
        }
        else
        {
            near_player.SetActive(false);
            target = player;
        }
        agent.SetDestination(target.Position);
    }

    private bool RandomPointDue()
    {
        if (!pointDrawn || Time.Time >= nextDrawTime) return true;
        float reach = 1f + MathF.Max(0f, agent!.StoppingDistance);
        return Vector3.Distance(my_transform!.Position, random_point) <= reach;
    }

    private void DrawRandomPoint(Vector3 playerPosition)
    {
        random_point = Engine.Navigation.RandomPoint(playerPosition, random_point_radius, Engine.Random, out var point)
            ? point
            : playerPosition;
        pointDrawn = true;
        nextDrawTime = Time.Time + random_point_interval;
    }
}
