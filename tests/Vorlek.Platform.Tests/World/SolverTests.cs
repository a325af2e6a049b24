/*
 * Checks the 2D solver from outside: a test fills a WorldFixture with walls and bodies, steps
 * frames, then compares velocities, positions and journal notices with values worked out by hand.
 * The frame counts rest on a default frame of 1/60 s, as the paddle test shows, where speed 2
 * covers 4 units in 120 frames. No gravity acts unless a test sets it, so a free body keeps its
 * velocity and the state long after a bounce still shows the bounce itself. Bounds on positions
 * carry a small tolerance for float rounding.
 */
using System.Numerics;
using Vorlek.Platform.World;

namespace Vorlek.Platform.Tests.World;

public class SolverTests
{
    // A ball meets a wall at an angle: the part of its velocity along the wall stays, the part into it turns
    // round, scaled by the bounciness.
    [Theory]
    [InlineData("right wall", 0f, 1f)]
    [InlineData("right wall", 30f, 1f)]
    [InlineData("right wall", 45f, 1f)]
    [InlineData("right wall", 80f, 1f)]
    [InlineData("right wall", 45f, 0.5f)]
    [InlineData("right wall", 45f, 0f)]
    [InlineData("floor", 30f, 1f)]
    [InlineData("floor", 60f, 0.5f)]
    public void ABallLeavesAWallAtTheAngleItCameIn(string wall, float degrees, float bounce)
    {
        var f = new WorldFixture();
        // The angle is measured from the wall's normal, so 0 is a head-on hit and 80 nearly
        // grazes. The floor case therefore puts the sine on X and the cosine on Y, and the right
        // wall case swaps them.
        float a = degrees * MathF.PI / 180f;
        const float speed = 6f;
        Body2D ball;
        Vector2 expected;
        if (wall == "floor")
        {
            f.Wall("floor", new Vector2(0, -5.5f), new Vector2(1000, 1), bounce);
            ball = f.Ball("ball", Vector2.Zero, new Vector2(speed * MathF.Sin(a), -speed * MathF.Cos(a)));
            // Worked out before stepping, while ball.Velocity is still the launch velocity; after
            // the steps it would compare the result with itself.
            expected = new Vector2(ball.Velocity.X, -ball.Velocity.Y * bounce);
        }
        else
        {
            f.Wall("right", new Vector2(5.5f, 0), new Vector2(1, 1000), bounce);
            ball = f.Ball("ball", Vector2.Zero, new Vector2(speed * MathF.Cos(a), speed * MathF.Sin(a)));
            expected = new Vector2(-ball.Velocity.X * bounce, ball.Velocity.Y);
        }
        ball.Node.Get<Collider2D>()!.Bounciness = 0;   // the pair takes the wall's value
        // The slowest approach is 80 degrees: 6 × cos 80° = 1.04 units a second over the 4.5 units
        // to contact, about 260 frames. With 400 frames the bounce is over in all rows.
        f.Step(400);
        Assert.Equal(expected.X, ball.Velocity.X, 3);
        Assert.Equal(expected.Y, ball.Velocity.Y, 3);
        if (bounce == 1f)
        {
            // Atan2 of the part along the wall over the part into it gives the angle from the
            // normal again, so it compares directly with a. With less bounce the normal part
            // shrinks and the angle opens, hence only for a bounce of 1.
            float outAngle = MathF.Atan2(MathF.Abs(wall == "floor" ? ball.Velocity.X : ball.Velocity.Y),
                MathF.Abs(wall == "floor" ? ball.Velocity.Y : ball.Velocity.X));
            Assert.Equal(a, outAngle, 3);
        }
        // Never inside the wall.
        var p = f.At(ball);
        // The wall faces lie at 5 units from the origin and the ball's radius is 0.5, so its
        // centre may come no nearer than 4.5.
        Assert.True(wall == "floor" ? p.Y >= -5f + 0.5f - 1e-3f : p.X <= 5f - 0.5f + 1e-3f, $"ball at {p}");
    }

    // Whatever the speed, a body never passes a static wall, not even a thin one, in one step or many.
    [Theory]
    [InlineData("ball", 10f, 0.05f)]
    [InlineData("ball", 1000f, 0.05f)]
    [InlineData("ball", 100000f, 0.01f)]
    [InlineData("crate", 1000f, 0.05f)]
    [InlineData("crate", 100000f, 0.01f)]
    [InlineData("ball at a circle post", 50000f, 0f)]
    public void FastBodiesDoNotPassThroughWalls(string kind, float speed, float thickness)
    {
        var f = new WorldFixture();
        if (kind == "ball at a circle post")
        {
            var post = f.Make("post", new Vector2(5, 0)).Add<CircleCollider2D>();
            post.Radius = 0.1f;
            post.Bounciness = 1;
        }
        else f.Wall("wall", new Vector2(5 + thickness / 2, 0), new Vector2(thickness, 1000));
        // Crate side 0.5 and ball radius 0.25 give both the same reach of 0.25 along X, so one
        // limit serves both. At speed 100000 a frame covers about 1667 units, against a wall 0.01
        // thick.
        var body = kind == "crate"
            ? f.Crate("crate", Vector2.Zero, new Vector2(speed, 0), new Vector2(0.5f, 0.5f))
            : f.Ball("ball", Vector2.Zero, new Vector2(speed, 0), radius: 0.25f);
        float limit = kind == "ball at a circle post" ? 5f - 0.1f - 0.25f : 5f - 0.25f;
        // The slowest row needs most of these frames: 4.75 units at speed 10 take 0.475 s, or 28.5
        // frames, so the bounce falls in the 29th. Fewer frames or a lower speed would leave the
        // velocity positive at the end.
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.True(f.At(body).X <= limit + 1e-3f, $"step {i}: at {f.At(body)}");
        }
        Assert.True(body.Velocity.X < 0, "it bounced back");
    }

    /// <summary>
    /// The ball covers about 50 units on each axis in a frame, while its centre has 9.4 units of
    /// room, so one frame holds several bounces. The two speeds differ by 1, so it meets the right
    /// wall just before the ceiling and the two hits near the corner follow closely on each other.
    /// </summary>
    [Fact]
    public void AFastBodyIntoACornerStaysInTheRoom()
    {
        var f = new WorldFixture();
        f.Room(new Vector2(10, 10));
        var ball = f.Ball("ball", new Vector2(5, 5), new Vector2(3000, 2999), radius: 0.3f);
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            var p = f.At(ball);
            Assert.InRange(p.X, 0.3f - 1e-3f, 9.7f + 1e-3f);
            Assert.InRange(p.Y, 0.3f - 1e-3f, 9.7f + 1e-3f);
        }
        Assert.Equal(MathF.Sqrt(3000f * 3000 + 2999f * 2999), ball.Velocity.Length(), 0);   // elastic: no speed lost
    }

    // Two bodies meeting head on keep their momentum; elastic ones keep their energy too.
    [Theory]
    [InlineData(1f, 1f, 2f, -2f, 1f, -2f, 2f)]
    [InlineData(1f, 3f, 4f, 0f, 1f, -2f, 2f)]
    [InlineData(2f, 2f, 3f, -1f, 0f, 1f, 1f)]
    public void BodiesBounceOffEachOtherByTheirMasses(float ma, float mb, float va, float vb, float bounce, float va2, float vb2)
    {
        // In all rows the gap of 2 units closes at 4 units a second, so the bodies touch after 0.5
        // s. Row two: the common velocity is (1×4 + 3×0) / 4 = 1, and an elastic hit mirrors each
        // velocity about it, 4 to −2 and 0 to 2. With bounce 0 both take the common velocity, (2×3
        // − 2×1) / 4 = 1.
        var f = new WorldFixture();
        var a = f.Ball("a", new Vector2(0, 0), new Vector2(va, 0), bounce: bounce, mass: ma);
        var b = f.Ball("b", new Vector2(3, 0), new Vector2(vb, 0), bounce: bounce, mass: mb);
        f.Listen(a.Node);
        f.Step(120);
        Assert.Equal(va2, a.Velocity.X, 3);
        Assert.Equal(vb2, b.Velocity.X, 3);
        Assert.Equal(0, a.Velocity.Y, 5);
        // Only the first notice is compared, since bodies that separate may add a later one to the
        // journal.
        Assert.Equal("a:hit:b", f.Said().Split(' ')[0]);
        Assert.True(f.At(b).X - f.At(a).X >= 1f - 1e-3f, "they do not overlap");
    }

    /// <summary>
    /// The paddle's near face starts at 5.5 and the ball's edge at 0.5, and the gap of 5 closes at
    /// 5 units a second. Seen from the paddle the ball comes at 5 and leaves at −5; adding the
    /// paddle's −2 gives −7.
    /// </summary>
    [Fact]
    public void ABallBouncesOffAMovingKinematicPaddleFasterThanItCame()
    {
        var f = new WorldFixture();
        var paddle = f.Crate("paddle", new Vector2(6, 0), new Vector2(-2, 0), new Vector2(1, 4));
        paddle.IsKinematic = true;
        var ball = f.Ball("ball", Vector2.Zero, new Vector2(3, 0));
        f.Step(120);   // they meet after one second
        Assert.Equal(-7f, ball.Velocity.X, 3);       // the speed towards the paddle turns round, plus the paddle's
        Assert.Equal(-2f, paddle.Velocity.X, 5);     // nothing pushes a kinematic body
        Assert.Equal(6f - 2 * 2f, f.At(paddle).X, 3);
    }

    [Fact]
    public void ABodyThatDoesNotBounceComesToRestOnTheFloorAndStaysThere()
    {
        var f = new WorldFixture();
        f.World.Gravity = new Vector2(0, -9.8f);
        f.Wall("floor", new Vector2(0, -0.5f), new Vector2(20, 1), bounce: 0);
        var ball = f.Ball("ball", new Vector2(0, 3), Vector2.Zero, bounce: 0);
        f.Listen(ball.Node);
        // The fall of 2.5 units takes about 0.71 s, some 43 frames, so the rest of the 180 frames
        // test that gravity neither sinks the ball nor wakes it again.
        f.Step(180);
        Assert.Equal(0.5f, f.At(ball).Y, 2);
        Assert.Equal(0f, ball.Velocity.Y, 3);
        Assert.Equal("ball:hit:floor", f.Said());   // one contact, never parted
        Assert.False(f.World.MovedLastStep);
        Assert.False(f.Animating);
    }

    /// <summary>
    /// The arrays are compared exactly, without tolerance, so any dependence on hash order, time or
    /// shared state would show. Run makes its own Random with a fixed seed, which gives both worlds
    /// the same start.
    /// </summary>
    [Fact]
    public void EqualWorldsStepToEqualPositions()
    {
        static float[] Run()
        {
            var f = new WorldFixture();
            f.Room(new Vector2(20, 12));
            var rng = new Random(7);
            var bodies = new List<Body2D>();
            for (int i = 0; i < 60; i++)
            {
                // Ten columns and six rows, spaced 1.9 by 1.8, keep bodies of at most 0.7 across
                // apart at the start.
                var at = new Vector2(1 + (i % 10) * 1.9f, 1 + (i / 10) * 1.8f);
                var v = new Vector2((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 10 - 5);
                bodies.Add(i % 3 == 0 ? f.Crate("c" + i, at, v, new Vector2(0.6f, 0.6f)) : f.Ball("b" + i, at, v, radius: 0.35f));
            }
            f.Step(600);
            return bodies.SelectMany(b => new[] { f.At(b).X, f.At(b).Y, b.Velocity.X, b.Velocity.Y }).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Balls start 1 and 1.1 units apart at a diameter of 0.6, so none overlap at first. The
    /// tolerance of 0.02 is wider than in the single-ball tests, because in a crowd a ball can be
    /// pressed against a wall by others.
    /// </summary>
    [Fact]
    public void ManyBodiesStayInsideTheirRoom()
    {
        var f = new WorldFixture();
        f.Room(new Vector2(20, 12));
        var rng = new Random(3);
        var balls = new List<Body2D>();
        for (int i = 0; i < 200; i++)
            balls.Add(f.Ball("b" + i, new Vector2(0.5f + (i % 20), 0.6f + (i / 20) * 1.1f),
                new Vector2((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 40 - 20), radius: 0.3f));
        for (int s = 0; s < 20; s++)
        {
            f.Step(30);
            foreach (var b in balls)
            {
                var p = f.At(b);
                Assert.InRange(p.X, 0.3f - 0.02f, 19.7f + 0.02f);
                Assert.InRange(p.Y, 0.3f - 0.02f, 11.7f + 0.02f);
            }
        }
    }

    [Fact]
    public void AFrameTimeThatWobblesAroundTheStepStillStepsOnceAFrameAndKeepsTime()
    {
        var f = new WorldFixture();
        var ball = f.Ball("ball", Vector2.Zero, new Vector2(1, 0));
        float step = f.World.FixedStep;
        // The running error is −0.7, +0.1, −0.8 and 0 ms. Stepping only when a whole step has
        // built up would skip the first frame, so the world has to accept a frame slightly short
        // of the step.
        float[] wobble = [step - 0.0007f, step + 0.0008f, step - 0.0009f, step + 0.0008f];   // averages to the step
        for (int i = 0; i < 400; i++)
        {
            long before = f.World.StepCount;
            f.Host.Step(dt: wobble[i % 4]);
            Assert.Equal(1, f.World.StepCount - before);
        }
        Assert.Equal(f.Host.Engine.Clock.Time, f.World.StepCount * f.World.FixedStep, 1);
        f.Host.Step(dt: 0.1f);   // a long frame catches up in several steps
        // The step count must be the clock time rounded to whole steps, so no time is lost in the
        // long frame. The ball moves at 1 unit a second, which makes its X a second measure of the
        // time simulated.
        Assert.Equal(Math.Round(f.Host.Engine.Clock.Time / f.World.FixedStep), f.World.StepCount);
        Assert.Equal(f.World.StepCount * f.World.FixedStep, f.At(ball).X, 3);
    }
}
