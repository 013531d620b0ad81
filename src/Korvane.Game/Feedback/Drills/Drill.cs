using System.Numerics;

namespace Korvane.Game.Feedback.Drills;

/// <summary>One drill's rule: where it starts, what it sets up and when it is done. A new drill is one subclass and
/// one row of <see cref="DrillTable"/>.</summary>
public abstract class Drill
{
    /// <summary>The drill's stored name ("drillBest." + name, replays/best/name.kvr).</summary>
    public abstract string Name { get; }
    /// <summary>The name the Practice page shows.</summary>
    public abstract string Title { get; }
    /// <summary>The goal in one line.</summary>
    public abstract string Goal { get; }

    /// <summary>Where the player starts, from the drill's origin (feet).</summary>
    public virtual Vector3 Start => Vector3.Zero;
    /// <summary>The facing at the start, in degrees.</summary>
    public virtual float StartYaw => 0f;

    /// <summary>Places what the drill gives the player; called on a cleared build at the start and again at "GO".</summary>
    public virtual void Setup(DrillContext c) { }

    /// <summary>Called every frame of the run, before <see cref="IsDone"/>; rules that count steps keep them here.</summary>
    public virtual void Observe(DrillContext c) { }

    /// <summary>True once the rule holds.</summary>
    public abstract bool IsDone(DrillContext c);
}
