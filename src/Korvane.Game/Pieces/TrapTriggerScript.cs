using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Game.Builder;

namespace Korvane.Game.Pieces;

/// <summary>A trap's trigger: shows the triggered look while something enters, the idle look when something leaves.</summary>
public sealed class TrapTriggerScript : Behaviour
{
    /// <summary>The idle look.</summary>
    public GameObject? deactivatedTrap;
    /// <summary>The triggered look.</summary>
    public GameObject? activatedTrap;

    /// <inheritdoc />
    public override void Awake() => activatedTrap?.SetActive(false);

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider other)
    {
        // Told once when the trap springs, not again for each further collider that enters it.
        if (activatedTrap == null || !activatedTrap.activeSelf) GameEvents.Raise(GameEvent.TrapTriggered, transform.position, source: activatedTrap);
        deactivatedTrap?.SetActive(false);
        activatedTrap?.SetActive(true);
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other)
    {
        deactivatedTrap?.SetActive(true);
        activatedTrap?.SetActive(false);
    }
}
