using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Feedback;

/// <summary>Motion that shows what happened, drawn only (no collider, query or scene object sees it): a placed piece
/// grows in, a hit flashes the piece and swings the pickaxe, a broken piece bursts into fragments that fall and fade,
/// sprung spikes shoot out, and a landing puffs dust. Random parts come from the run's seed, so runs repeat.</summary>
public sealed class MotionEffects : Behaviour
{
    /// <summary>Seconds a placed piece takes to grow to full size.</summary>
    public float growTime = 0.08f;
    /// <summary>Seconds a hit's flash takes to fade.</summary>
    public float flashTime = 0.15f;
    /// <summary>Seconds sprung spikes take to reach full length.</summary>
    public float springTime = 0.12f;
    /// <summary>Seconds a pickaxe swing takes.</summary>
    public float swingTime = 0.25f;
    /// <summary>Fragments a broken piece bursts into.</summary>
    public int fragmentsPerPiece = 8;
    /// <summary>Seconds a fragment lives (it fades over the last third).</summary>
    public float fragmentLife = 1.2f;
    /// <summary>Seconds a puff of dust lives.</summary>
    public float dustLife = 0.5f;
    /// <summary>The figure whose right arm holds the pickaxe.</summary>
    public CharacterFigure? figure;

    private sealed class Timed { public MeshRenderer[] renderers = Array.Empty<MeshRenderer>(); public float t; public Matrix4x4 pivot; public Vector3 axis; }
    private struct Bit { public Vector3 position, velocity, spinAxis, size; public float angle, spin, age, life; public Color color; public Surface surface; public bool dust; }

    private readonly List<Timed> growing = new(), flashing = new(), springing = new();
    private readonly List<Bit> bits = new();
    private float swing = -1f;
    private int bursts;
    private static Mesh? cube, handle, head;

    /// <summary>Pieces growing in now.</summary>
    public int growingCount => growing.Count;
    /// <summary>Pieces flashing now.</summary>
    public int flashingCount => flashing.Count;
    /// <summary>Traps whose spikes are shooting out now.</summary>
    public int springingCount => springing.Count;
    /// <summary>Fragments of broken pieces in the air or fading.</summary>
    public int fragmentCount => bits.Count(b => !b.dust);
    /// <summary>Puffs of dust showing.</summary>
    public int dustCount => bits.Count(b => b.dust);
    /// <summary>How far the pickaxe swing has gone, 0 to 1, or -1 when it is not swinging.</summary>
    public float swingProgress => swing;

    /// <inheritdoc />
    public override void OnEnable() => GameEvents.Raised += OnEvent;

    /// <inheritdoc />
    public override void OnDisable() => GameEvents.Raised -= OnEvent;

    private void OnEvent(GameEventInfo e)
    {
        switch (e.kind)
        {
            case GameEvent.PiecePlaced when e.source.Exists():
                growing.Add(new Timed { renderers = e.source!.GetComponentsInChildren<MeshRenderer>(true), pivot = Matrix4x4.CreateTranslation(e.source.transform.position) });
                break;
            case GameEvent.PickaxeHit:
                swing = 0;
                if (e.source.Exists()) flashing.Add(new Timed { renderers = e.source!.GetComponentsInChildren<MeshRenderer>(true) });
                break;
            case GameEvent.PieceBroken:
                swing = 0;
                if (e.source.Exists()) Burst(e.source!);
                break;
            case GameEvent.TrapTriggered when e.source.Exists():
                Spring(e.source!);
                break;
            case GameEvent.Land when e.position is { } feet:
                Puff(feet);
                break;
        }
    }

    // A random source of its own per burst, from the run's seed: the game's shared one is left as it was.
    private Random NextRandom() => new(unchecked(RandomSource.Seed * 7919 + ++bursts * 104729));

    private void Burst(GameObject piece)
    {
        var shown = piece.GetComponentsInChildren<MeshRenderer>().Where(r => r.isVisibleCandidate).ToArray();
        // The piece's own parts carry its tag; what hangs on it (a decoration, a trap) should not decide the colours.
        var own = shown.Where(r => r.gameObject.tag == piece.tag).ToArray();
        if (own.Length > 0) shown = own;
        if (shown.Length == 0) return;
        var rnd = NextRandom();
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var r in shown) { lo = Vector3.Min(lo, r.bounds.min); hi = Vector3.Max(hi, r.bounds.max); }
        var middle = (lo + hi) / 2;
        for (int i = 0; i < fragmentsPerPiece; i++)
        {
            var r = shown[i % shown.Length];
            var b = r.bounds;
            var p = b.min + new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle()) * (b.max - b.min);
            var outward = p - middle;
            outward.Y = 0;
            outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitX;
            float s = 0.25f + 0.35f * rnd.NextSingle();
            bits.Add(new Bit
            {
                position = p, velocity = outward * (1.5f + 2f * rnd.NextSingle()) + Vector3.UnitY * (2.5f + 2.5f * rnd.NextSingle()),
                spinAxis = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) + new Vector3(0, 0, 0.01f)),
                spin = 4f + 6f * rnd.NextSingle(), size = new Vector3(s, s * (0.4f + 0.6f * rnd.NextSingle()), s * 0.5f),
                life = fragmentLife * (0.8f + 0.4f * rnd.NextSingle()), color = r.color, surface = r.material.surface,
            });
        }
    }

    private void Puff(Vector3 feet)
    {
        var rnd = NextRandom();
        for (int i = 0; i < 6; i++)
        {
            float a = (i + rnd.NextSingle() * 0.5f) * MathF.PI / 3;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            bits.Add(new Bit
            {
                position = feet + dir * 0.25f + new Vector3(0, 0.08f, 0), velocity = dir * (1f + 0.5f * rnd.NextSingle()) + Vector3.UnitY * 0.4f,
                spinAxis = Vector3.UnitY, spin = 2f, size = new Vector3(0.18f), life = dustLife * (0.8f + 0.4f * rnd.NextSingle()),
                color = new Color(0.78f, 0.74f, 0.64f, 0.55f), dust = true,
            });
        }
    }

    // Spikes shoot out along their shortest extent, from the side nearer the trap's middle.
    private void Spring(GameObject spikes)
    {
        var rs = spikes.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in rs)
        {
            var lb = r.localBounds;
            var e = lb.extents;
            int axis = e.X <= e.Y && e.X <= e.Z ? 0 : e.Y <= e.Z ? 1 : 2;
            var n = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            float lo = Vector3.Dot(lb.min, n), hi = Vector3.Dot(lb.max, n);
            var basePoint = lb.center + n * ((MathF.Abs(lo) < MathF.Abs(hi) ? lo : hi) - Vector3.Dot(lb.center, n));
            springing.Add(new Timed { renderers = new[] { r }, pivot = Matrix4x4.CreateTranslation(basePoint), axis = n });
        }
    }

    /// <inheritdoc />
    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        Step(growing, growTime, dt, (r, k, x) =>
        {
            float s = 1f - 0.5f * (1f - k) * (1f - k);
            Matrix4x4.Invert(x.pivot, out var inv);
            r.visualTransform = k >= 1 ? null : inv * Matrix4x4.CreateScale(s) * x.pivot;
        });
        Step(flashing, flashTime, dt, (r, k, _) => r.flash = k >= 1 ? 0 : 0.6f * (1 - k));
        Step(springing, springTime, dt, (r, k, x) =>
        {
            if (k >= 1) { r.visualTransform = null; return; }
            float s = 0.3f + 0.7f * (1f - (1f - k) * (1f - k));
            Matrix4x4.Invert(x.pivot, out var inv);
            var local = inv * AxisScale(x.axis, s) * x.pivot;
            var w = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(w, out var toLocal);
            r.visualTransform = toLocal * local * w;
        });
        if (swing >= 0) { swing += dt / swingTime; if (swing >= 1) swing = -1; }
        StepBits(dt);
        Draw();
    }

    private static Matrix4x4 AxisScale(Vector3 n, float s) => Matrix4x4.Identity + new Matrix4x4(
        n.X * n.X, n.X * n.Y, n.X * n.Z, 0, n.Y * n.X, n.Y * n.Y, n.Y * n.Z, 0, n.Z * n.X, n.Z * n.Y, n.Z * n.Z, 0, 0, 0, 0, 0) * (s - 1);

    private static void Step(List<Timed> list, float duration, float dt, Action<MeshRenderer, float, Timed> apply)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var x = list[i];
            x.t += dt;
            float k = duration > 0 ? Math.Min(x.t / duration, 1f) : 1f;
            foreach (var r in x.renderers) if (r.Exists()) apply(r, k, x);
            if (k >= 1) list.RemoveAt(i);
        }
    }

    private void StepBits(float dt)
    {
        for (int i = bits.Count - 1; i >= 0; i--)
        {
            var b = bits[i];
            b.age += dt;
            if (b.age >= b.life) { bits.RemoveAt(i); continue; }
            if (b.dust) b.velocity *= MathF.Max(0, 1 - 3 * dt);
            else b.velocity.Y -= 12f * dt;
            b.position += b.velocity * dt;
            float floor = b.size.Y * 0.5f;
            if (!b.dust && b.position.Y < floor && b.velocity.Y < 0)
            {
                b.position.Y = floor;
                b.velocity = new Vector3(b.velocity.X * 0.5f, -b.velocity.Y * 0.3f, b.velocity.Z * 0.5f);
                b.spin *= 0.5f;
            }
            b.angle += b.spin * dt;
            bits[i] = b;
        }
    }

    private void Draw()
    {
        var items = VisualItems.For("motion");
        items.Clear();
        cube ??= MeshFactory.Box(Vector3.One);
        foreach (var b in bits)
        {
            float k = b.age / b.life;
            var c = b.color;
            float size = 1f;
            if (b.dust) { size = 1f + 2.5f * k; c.a *= 1 - k; }
            else if (k > 2f / 3f) c.a *= 1 - (k - 2f / 3f) * 3f;
            var w = Matrix4x4.CreateScale(b.size * size) * Matrix4x4.CreateFromAxisAngle(b.spinAxis, b.angle) * Matrix4x4.CreateTranslation(b.position);
            items.Add(new VisualItem(cube, w, c, b.surface));
        }
        DrawPickaxe(items);
    }

    // The pickaxe in the right hand while the pickaxe is out: handle forward from the hand, head across its end; a hit
    // swings it down from raised.
    private void DrawPickaxe(List<VisualItem> items)
    {
        var pb = PlayerBuilding.instance;
        var arm = figure?.rightArm;
        if (!pb.Exists() || pb!.state != PlayerBuilding.PlayerState.PICKAXE || arm == null || !arm.gameObject.activeInHierarchy) return;
        handle ??= MeshFactory.Box(new Vector3(0.06f, 0.06f, 0.8f));
        head ??= MeshFactory.Box(new Vector3(0.08f, 0.62f, 0.1f));
        float angle = swing < 0 ? 0 : -70f * MathF.Sin(MathF.PI * swing);
        var hand = Matrix4x4.CreateRotationX(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, -0.66f, 0.05f) * arm.localToWorldMatrix;
        items.Add(new VisualItem(handle, Matrix4x4.CreateTranslation(0, 0, 0.32f) * hand, new Color(0.55f, 0.38f, 0.22f, 1f), Surface.Planks));
        items.Add(new VisualItem(head, Matrix4x4.CreateTranslation(0, 0, 0.7f) * hand, new Color(0.62f, 0.65f, 0.7f, 1f), Surface.Metal));
    }
}
