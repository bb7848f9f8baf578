/*
 * Checks paths through control points and the followers that walk them. A path is measured in
 * world units and sampled by distance, so the tests compare positions, tangents and lengths at
 * given distances. Followers are driven by stepping the host's clock, and their distance must
 * equal speed times scaled time until they reach the end. Positions and directions are compared
 * through a small tolerance.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using R3;

namespace Nomlings.Tests.Engine.Motion;

public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 seconds divide the stepped times evenly; 1.5 seconds, for example, is 75
    /// frames.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.02);

    public void Dispose() => _t.Dispose();

    private static SplinePath Path(params Vector3[] points)
    {
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    /// <summary>
    /// The points are unevenly spaced and the route doubles back in X, so constant speed along it
    /// has to come from measuring arc length.
    /// </summary>
    private static SplinePath Winding() =>
        Path(new(0, 0, 0), new(4, 0, 0), new(6, 0, 3), new(4, 0, 7), new(9, 0, 8));

    [Fact]
    public void Straight_path_measures_world_units_and_clamps_at_its_ends()
    {
        var path = Path(new(0, 0, 0), new(2, 0, 0), new(10, 0, 0));
        // The segments are 2 and 8 long and add up to 10. Distance 3 lies one unit past the middle
        // point, so the uneven spacing must not distort it.
        Assert.Equal(10f, path.Length, 3);
        Assert.Equal(new Vector3(3, 0, 0), path.EvaluatePosition(3), Near);
        Assert.Equal(Vector3.Zero, path.EvaluatePosition(-5), Near);
        Assert.Equal(new Vector3(10, 0, 0), path.EvaluatePosition(50), Near);
        Assert.Equal(Vector3.UnitX, path.EvaluateTangent(7), Near);
    }

    [Fact]
    public void Winding_path_passes_its_points_at_even_speed_along_the_tangent()
    {
        var path = Winding();
        const float step = 0.05f;
        var minDistanceToPoint = new float[path.Points.Count];
        Array.Fill(minDistanceToPoint, float.MaxValue);
        for (var d = 0f; d + step <= path.Length; d += step)
        {
            var a = path.EvaluatePosition(d);
            var b = path.EvaluatePosition(d + step);
            // Samples 0.05 apart along the path must also be 0.05 apart in space, within half a
            // percent. The chord is slightly shorter than the curve, so exact equality cannot be
            // asked for.
            Assert.InRange(Vector3.Distance(a, b), step * 0.995f, step * 1.005f);
            // The tangent is taken halfway between the samples, where it fits the chord best; a
            // dot product above 0.999 means less than about 2.6 degrees between them.
            Assert.True(Vector3.Dot(Vector3.Normalize(b - a), path.EvaluateTangent(d + (step / 2))) > 0.999f, $"tangent off at {d}");
            // Keeps the smallest distance from each control point to any sample. A point on the
            // path lies within one step of some sample, which is the limit checked after the loop.
            for (var i = 0; i < path.Points.Count; i++)
                minDistanceToPoint[i] = Math.Min(minDistanceToPoint[i], Math.Min(Vector3.Distance(a, path.Points[i]), Vector3.Distance(b, path.Points[i])));
        }

        Assert.All(minDistanceToPoint, m => Assert.True(m < step, $"path misses a control point by {m}"));
    }

    [Fact]
    public void Points_are_local_to_the_paths_object_and_a_move_is_followed()
    {
        var path = Winding();
        // Taken while the object still has its default transform, so both values serve as local
        // references.
        var localLength = path.Length;
        var local3 = path.EvaluatePosition(3);

        path.Transform.Position = new Vector3(5, 1, -2);
        path.Transform.Rotation = MathX.Euler(0, 90, 0);
        path.Transform.LocalScale = new Vector3(2);

        Assert.Equal(localLength * 2, path.Length, 2);
        Assert.Equal(path.Transform.TransformPoint(path.Points[0]), path.EvaluatePosition(0), Near);
        // Distances are in world units: with the scale at 2, world distance 6 is the place that
        // was at distance 3 before.
        Assert.Equal(path.Transform.TransformPoint(local3), path.EvaluatePosition(6), Near);
        Assert.Equal(path.Transform.TransformPoint(path.Points[^1]), path.EvaluatePosition(path.Length), Near);
    }

    [Fact]
    public void Paths_of_one_or_no_point_have_no_length()
    {
        // Two equal points collapse into one. Such a path has length 0, returns its point for any
        // distance, and has a zero tangent because there is no direction.
        var single = Path(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        Assert.Single(single.Points);
        Assert.Equal(0f, single.Length);
        Assert.Equal(new Vector3(1, 2, 3), single.EvaluatePosition(4));
        Assert.Equal(Vector3.Zero, single.EvaluateTangent(0));
        Assert.Equal(0f, Path().Length);
        Assert.Throws<ArgumentException>(() => Path(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>
    /// Creates a walking follower and a list that receives the frame number each time the end is
    /// reported, so the list's length is the number of reports.
    /// </summary>
    private (SplineFollower Follower, List<long> Ends) Follower(SplinePath path, float speed)
    {
        var follower = new GameObject("Walker").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = speed;
        var ends = new List<long>();
        follower.OnReachedEnd.Subscribe(_ => ends.Add(Time.FrameCount));
        return (follower, ends);
    }

    [Fact]
    public void Follower_walks_at_its_speed_facing_ahead_and_reports_the_end_once_per_run()
    {
        var path = Path(new(0, 0, 0), new(5, 0, 0), new(10, 0, 0));
        var (follower, ends) = Follower(path, 2);

        _t.StepSeconds(1.5);
        // 1.5 seconds at speed 2 make 3 units.
        Assert.Equal(3f, follower.Distance, 3);
        Assert.Equal(new Vector3(3, 0, 0), follower.Transform.Position, Near);
        Assert.Equal(Vector3.UnitX, follower.Transform.Forward, Near);

        _t.StepSeconds(3.5); // reaches 10 at exactly 5 s
        Assert.Single(ends);
        Assert.True(follower.HasReachedEnd);
        _t.StepSeconds(2);
        // Two more seconds at the end must not report it again, nor carry the follower past the
        // last point.
        Assert.Single(ends);
        Assert.Equal(new Vector3(10, 0, 0), follower.Transform.Position, Near);

        // A restart arms the report again.
        follower.Restart(8);
        // From 8 there are 2 units left, which speed 2 covers in exactly this second.
        _t.StepSeconds(1);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Follower_stands_still_while_paused_or_switched_off()
    {
        var (follower, _) = Follower(Path(new(0, 0, 0), new(10, 0, 0)), 2);
        _t.StepSeconds(0.5);
        Time.TimeScale = 0;
        _t.StepSeconds(1);
        Assert.Equal(1f, follower.Distance, 3);
        // Time runs again before Follow is switched off, so the second standstill can be due to
        // Follow alone.
        Time.TimeScale = 1;
        follower.Follow = false;
        _t.StepSeconds(1);
        Assert.Equal(1f, follower.Distance, 3);
        follower.Follow = true;
        _t.StepSeconds(0.5);
        // The follower goes on from 1 and adds 2 × 0.5; the time spent standing is not made up.
        Assert.Equal(2f, follower.Distance, 3);
    }

    [Fact]
    public void Restart_and_place_puts_the_object_on_the_path_at_once()
    {
        var path = Winding();
        var (follower, _) = Follower(path, 1);
        // With following off and no frame stepped, only PlaceOnPath can move the object from its
        // far position.
        follower.Follow = false;
        follower.Transform.Position = new Vector3(100, 100, 100);

        follower.Restart(0);
        follower.PlaceOnPath();
        Assert.Equal(Vector3.Zero, follower.Transform.Position, Near);
        Assert.Equal(path.EvaluateTangent(0), follower.Transform.Forward, Near);
    }

    private static readonly VectorComparer Near = new();

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 2e-3f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
