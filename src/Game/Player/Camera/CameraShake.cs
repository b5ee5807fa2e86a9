using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>A plain positional shake: for a while the object jumps about its place in x and y, then returns.</summary>
public sealed class CameraShake : Component
{
    /// <summary>A timed task for the caller to start: shakes for <paramref name="duration"/> game seconds.</summary>
    public IEnumerator<Wait> Shake(float duration, float magnitude)
    {
        var original = Transform.LocalPosition;
        float elapsed = 0f;
        var random = Engine.Random;
        while (elapsed < duration)
        {
            float x = (random.NextSingle() * 2f - 1f) * magnitude;
            float y = (random.NextSingle() * 2f - 1f) * magnitude;
            Transform.LocalPosition = new System.Numerics.Vector3(x, y, original.Z);
            elapsed += Time.DeltaTime;
            yield return Wait.Frame;
        }
        Transform.LocalPosition = original;
    }
}
