using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>Switches its object off <see cref="lifeTime"/> game seconds after every time it is switched on.</summary>
public sealed class DisableAfterTime : Component
{
    public float lifeTime = 4f;

    protected override void OnEnable() => StartTask(nameof(DisableLater), DisableLater());

    private IEnumerator<Wait> DisableLater()
    {
        yield return Wait.Seconds(lifeTime);
        SceneObject.SetActive(false);
    }
}
