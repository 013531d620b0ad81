/*
 * Lays fourteen bars over the builder's current preview while that preview is red. Create makes
 * the bars once and hides them; LateUpdate then decides each frame whether they show, measures the
 * preview with BoundsOf and hands the box to Place, which positions them through Corner and Span.
 * Instances must come from Create, because Place indexes fourteen bars that only Create adds.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Feedback;

/// <summary>Crosses out a preview that may not be placed: dark bars along its box and a cross over the face turned to
/// the camera, so "invalid" never rests on colour alone.</summary>
public sealed class InvalidPreviewMark : Behaviour
{
    static InvalidPreviewMark() => ResetRegistry.Register(() => MarkColor = DefaultColor);

    /// <summary>The bars' colour in the normal palette.</summary>
    public static readonly Color DefaultColor = new(0.04f, 0.04f, 0.06f, 1f);
    /// <summary>The bars' colour in use (the colour mode sets it).</summary>
    public static Color MarkColor = DefaultColor;
    /// <summary>Thickness of a bar in metres.</summary>
    public const float Bar = 0.07f;

    /// <summary>
    /// Order matters: Place uses 0 to 11 for the box's edges and 12 and 13 for the cross.
    /// </summary>
    private readonly List<Transform> bars = new();
    private readonly List<MeshRenderer> renderers = new();
    /// <summary>
    /// The colour last written to the materials, so they are touched only when MarkColor differs
    /// from it.
    /// </summary>
    private Color painted;

    /// <summary>True while the mark shows.</summary>
    public bool shown;

    /// <summary>Makes the mark's object with its fourteen bars, hidden.</summary>
    public static InvalidPreviewMark Create()
    {
        var root = new GameObject("InvalidPreviewMark") { layer = 2 };
        var mark = root.AddComponent<InvalidPreviewMark>();
        // A cube of side one lets Span use the scale directly as metres.
        var cube = MeshFactory.Box(Vector3.One);
        for (int i = 0; i < 14; i++)
        {
            var bar = new GameObject("Bar") { layer = 2 };
            bar.transform.SetParent(root.transform, false);
            bar.AddComponent<MeshFilter>().sharedMesh = cube;
            var r = bar.AddComponent<MeshRenderer>();
            r.material = new Material(MarkColor);
            mark.bars.Add(bar.transform);
            mark.renderers.Add(r);
        }
        mark.painted = MarkColor;
        // Only the bars are switched off. The root stays active, since its LateUpdate is what
        // shows them again.
        for (int i = 0; i < root.transform.childCount; i++) root.transform.GetChild(i).gameObject.SetActive(false);
        return mark;
    }

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var pb = PlayerBuilding.instance;
        var preview = pb.Exists() ? pb!.currentBuildingObject : null;
        bool show = pb.Exists() && pb!.isRed && preview.Exists() && preview!.activeInHierarchy && pb.state == PlayerBuilding.PlayerState.BUILDING;
        Bounds box = default;
        if (show) show = BoundsOf(preview!, out box);
        if (show != shown)
        {
            shown = show;
            foreach (var b in bars) b.gameObject.SetActive(show);
        }
        if (!show) return;
        // Checked only while showing, so a colour changed while hidden is picked up when the mark
        // next appears.
        if (painted != MarkColor)
        {
            painted = MarkColor;
            foreach (var r in renderers) r.material.color = MarkColor;
        }
        // With no main camera the eye is the box's centre. All faces then score below zero and the
        // cross lands on the smallest.
        Place(box, Camera.main?.transform.position ?? box.center);
    }

    private static bool BoundsOf(GameObject preview, out Bounds box)
    {
        box = default;
        bool any = false;
        foreach (var r in preview.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled) continue;
            var b = r.bounds;
            // The first renderer seeds the box; growing the default one would stretch it to the
            // world origin.
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return any && box.size.LengthSquared() > 1e-6f;
    }

    // Twelve bars on the box's edges, two across the face that shows most of itself to the eye.
    private void Place(Bounds box, Vector3 eye)
    {
        // Growing by half a bar (0.035 m) a side puts the edge bars' inner faces flush with the
        // preview's bounds instead of inside them.
        var min = box.min - new Vector3(Bar / 2);
        var max = box.max + new Vector3(Bar / 2);
        int n = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int i = 0; i < 4; i++)
            {
                var a = Corner(min, max, axis, i, 0);
                var b = Corner(min, max, axis, i, 1);
                Span(bars[n++], a, b);
            }
        var size = max - min;
        int bestAxis = 0; float bestSide = 1, best = float.MinValue;
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                var normal = Vector3.Zero;
                normal[axis] = side;
                float area = size[(axis + 1) % 3] * size[(axis + 2) % 3];
                var facePoint = box.center + normal * (size[axis] / 2);
                var to = eye - facePoint;
                float facing = to.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(to), normal) : 0;
                // Area times the cosine towards the eye. Straight before the 4 by 3 face of a thin
                // wall, that face scores 12 and the opposite one -12. On a tie the face tried
                // first stays.
                float score = area * facing;
                if (score > best) { best = score; bestAxis = axis; bestSide = side; }
            }
        int u = (bestAxis + 1) % 3, v = (bestAxis + 2) % 3;
        var p0 = min; var p1 = max;
        float w = bestSide > 0 ? max[bestAxis] : min[bestAxis];
        Vector3 P(float a, float b) { var p = Vector3.Zero; p[bestAxis] = w; p[u] = a; p[v] = b; return p; }
        Span(bars[n++], P(p0[u], p0[v]), P(p1[u], p1[v]));
        Span(bars[n], P(p0[u], p1[v]), P(p1[u], p0[v]));
    }

    // The edge along an axis: i picks which of the four, end 0 or 1 which end.
    private static Vector3 Corner(Vector3 min, Vector3 max, int axis, int i, int end)
    {
        // Bit 0 of i picks the side on u, bit 1 the side on v. For axis 1 (Y), i = 2 gives the
        // edge at minimum Z and maximum X.
        var p = Vector3.Zero;
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        p[axis] = end == 0 ? min[axis] : max[axis];
        p[u] = (i & 1) == 0 ? min[u] : max[u];
        p[v] = (i & 2) == 0 ? min[v] : max[v];
        return p;
    }

    private static void Span(Transform bar, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len = d.Length();
        bar.position = (a + b) / 2;
        // The cube's Z axis is turned along the bar. Near-vertical bars take Z as their up
        // direction, because Y would be parallel to them and leave the rotation undefined.
        bar.rotation = len > 1e-6f ? Euler.LookRotation(d / len, Math.Abs(d.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        bar.localScale = new Vector3(Bar, Bar, len);
    }
}
