/*
 * Compares RaycastFirst and RaycastLast with the two ends of RaycastAll's list, on 400 random rays
 * for each row of the theory. The scene, the field of far boxes and the rays come from one seeded
 * generator, so a failing row can be run again, and an added or dropped draw changes everything
 * after it. Each ray uses the same range, layer mask and filter for all three queries, and Same
 * compares the hits.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>The first and last hits, found without listing the ray, must be bit for bit the ends of RaycastAll's list.</summary>
public class RayEndTests : PhysicsScene
{
    [Theory]
    // seed, moved boxes (loose until the next step), filter: 0 none, 1 even ids, 2 the far field only
    [InlineData(3, 0, 0)]
    [InlineData(4, 5, 0)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 0, 2)]
    public void First_and_last_hit_are_the_ends_of_the_full_list(int seed, int moved, int filter)
    {
        var rng = new Random(seed);
        var all = ClosedFormQueryTests.MixedScene(rng);
        // A wider field of boxes, so the walk has parts of the tree to skip.
        for (int i = 0; i < 400; i++)
        {
            var far = Box(new Vector3(rng.Next(-60, 60), rng.Next(0, 8), rng.Next(-60, 60)), new Vector3(1, 2, 1), $"far{i}");
            // Every second far box sits on layer 8, so the two masks used below see different
            // scenes.
            if (i % 2 == 1) far.gameObject.layer = 8;
            all.Add(far);
        }
        Steps(3);
        // With 5 to move, entries 0, 3, 6, 9 and 12 shift, and no step follows before the queries.
        for (int i = 0; i < moved; i++) all[i * 3].transform.position += new Vector3(0.5f, 0, 0);
        Predicate<Collider>? where = filter switch { 1 => c => c.id % 2 == 0, 2 => c => c.name.StartsWith("far"), _ => null };
        int firsts = 0, lasts = 0;
        for (int r = 0; r < 400; r++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 10 - 2, (float)rng.NextDouble() * 30 - 15);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.4f - 0.2f, (float)rng.NextDouble() - 0.5f));
            float max = r % 4 == 0 ? float.PositiveInfinity : 5f + (float)rng.NextDouble() * 80f;
            var ray = new Ray(origin, dir);
            int mask = r % 3 == 0 ? ~(1 << 8) : LayerMask.DefaultRaycastLayers | (1 << 8);
            // The filter runs over the finished list here, and inside the query in the two calls
            // below. Where keeps the order, so the ends remain the nearest and farthest accepted
            // hits.
            var list = PhysicsApi.RaycastAll(ray, max, mask).Where(h => where == null || where(h.collider)).ToArray();
            bool gotFirst = PhysicsApi.RaycastFirst(ray, out var first, max, mask, where);
            bool gotLast = PhysicsApi.RaycastLast(ray, out var last, max, mask, where);
            Assert.Equal(list.Length > 0, gotFirst);
            Assert.Equal(list.Length > 0, gotLast);
            if (list.Length == 0) continue;
            Same(list[0], first);
            Same(list[^1], last);
            firsts++;
            // With a single hit the first and last are the same, so only longer lists test the far
            // end.
            if (list.Length > 1) lasts++;
        }
        Assert.True(firsts > 30 && lasts > 5, $"{firsts} rays hit, {lasts} more than once: the rays miss the scene");
    }

    private static void Same(RaycastHit expected, RaycastHit actual)
    {
        // No tolerance is given for the values below either: any difference in distance, point or
        // normal fails.
        Assert.Same(expected.collider, actual.collider);
        Assert.Equal(expected.distance, actual.distance);
        Assert.Equal(expected.point, actual.point);
        Assert.Equal(expected.normal, actual.normal);
    }
}
