using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>
/// Moves the player's rigid body every fixed step: by the axis velocity <see cref="PlayerG"/> hands it, plus a
/// per-step displacement from the on-screen movement stick. Both go through move requests, so walls stop them.
/// </summary>
public sealed class PlayerControl : Component
{
    /// <summary>Axis movement in units per second; written by the player every frame.</summary>
    public Vector3 velocity;
    /// <summary>Displacement per fixed step at full deflection of the movement stick.</summary>
    public float speed = 0.15f;
    /// <summary>The movement stick.</summary>
    public OnScreenStick? joystick;

    private Rigidbody? body;

    protected override void Start() => body = GetComponent<Rigidbody>();

    public void Move(Vector3 velocity) => this.velocity = velocity;

    /// <summary>Faces the point, staying level.</summary>
    public void LookAt(Vector3 point) => Transform.LookAt(new Vector3(point.X, Transform.Position.Y, point.Z));

    protected override void FixedUpdate()
    {
        if (body == null || body.IsDestroyed) return;
        body.MovePosition(body.Position + velocity * Time.FixedDeltaTime);

        // The position already holds the move above; a second request adds the stick's displacement to it
        // (writing the position directly would teleport the body into walls).
        var p = body.Position;
        float h = joystick != null ? joystick.Horizontal : 0f;
        float v = joystick != null ? joystick.Vertical : 0f;
        float vy = body.Velocity.Y;
        body.MovePosition(p + new Vector3(h * speed, vy, v * speed));
    }
}
