using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>A character the player's controls steer: they turn it, walk it and show it walking or idle, every frame while they are on.</summary>
public interface IControllable
{
    /// <summary>Shows the walking animation.</summary>
    void SetCharacterWalking();

    /// <summary>Shows the idle animation.</summary>
    void SetCharacterIdle();

    /// <summary>The transform whose position the controls read and move.</summary>
    Transform GetTransform();

    /// <summary>Turns the character one step towards the world point <paramref name="fixedLookPoint"/>.</summary>
    void LookAtPosition(Vector3 fixedLookPoint);

    /// <summary>The body the controls move when they move by physics.</summary>
    Rigidbody GetRigidbody();

    /// <summary>World units per second at full deflection.</summary>
    float GetCharacterSpeed();
}
