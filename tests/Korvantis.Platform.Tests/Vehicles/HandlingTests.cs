using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Tests.Vehicles;

/// <summary>How the stock car answers full steer and the handbrake at speed (sampled at every physics sub-step).</summary>
public class HandlingTests
{
    [Theory]
    // km/h, held lock between, share of it reached after 0.05 s and 0.2 s at most, and at 0.5 s at least
    [InlineData(40f, 24f, 30f, 0.17f, 0.8f, 0.9f)]
    [InlineData(80f, 15f, 21f, 0.14f, 0.7f, 0.9f)]
    [InlineData(150f, 8f, 13f, 0.1f, 0.5f, 0.8f)]
    public void Full_steer_builds_up_smoothly_to_a_lock_that_narrows_with_speed(float kmh, float lockLow, float lockHigh, float at005Max, float at02Max, float at05Min)
    {
        var run = HandlingTrial.FullSteer(kmh);
        float held = run[^1].SteerAngle;
        Assert.InRange(held, lockLow, lockHigh);
        Assert.True(HandlingTrial.At(run, 0.05f).SteerAngle <= at005Max * held, $"{HandlingTrial.At(run, 0.05f).SteerAngle:0.0}° at 0.05 s of {held:0.0}°");
        Assert.True(HandlingTrial.At(run, 0.2f).SteerAngle <= at02Max * held, $"{HandlingTrial.At(run, 0.2f).SteerAngle:0.0}° at 0.2 s of {held:0.0}°");
        Assert.True(HandlingTrial.At(run, 0.5f).SteerAngle >= at05Min * held, $"{HandlingTrial.At(run, 0.5f).SteerAngle:0.0}° at 0.5 s of {held:0.0}°");
        // no jump and no overshoot: the angle only grows, by small steps, and stops at the lock
        float step = 0f;
        for (int i = 1; i < run.Count; i++)
        {
            Assert.True(run[i].SteerAngle >= run[i - 1].SteerAngle - 1e-4f, "the wheels swung back at " + run[i].Seconds + " s");
            step = MathF.Max(step, run[i].SteerAngle - run[i - 1].SteerAngle);
        }
        Assert.True(step < 0.6f, "a sub-step moved the wheels " + step + "°");
        Assert.True(run[^1].Heading > 10f, "the car hardly turned: " + run[^1].Heading + "°");
    }

    [Fact]
    public void Letting_go_brings_the_wheels_back_faster_than_they_left()
    {
        using var t = new HandlingTrial();
        t.ReachSpeed(80f);
        var run = t.Run(1.6f, (car, s) => { t.Hold(80f); car.steerInput = s < 0.8f ? 1f : 0f; });
        float held = HandlingTrial.At(run, 0.8f).SteerAngle;
        float outAt = 0f, backAt = 0f;
        foreach (var s in run) if (outAt == 0f && s.SteerAngle >= 0.5f * held) outAt = s.Seconds;
        foreach (var s in run) if (s.Seconds > 0.8f && backAt == 0f && s.SteerAngle <= 0.5f * held) backAt = s.Seconds - 0.8f;
        Assert.True(backAt > 0f && backAt < outAt, $"half way out in {outAt:0.000} s, back in {backAt:0.000} s");
        Assert.InRange(run[^1].SteerAngle, -0.5f, 0.5f);
    }

    public static TheoryData<string, float, float> HandbrakeManoeuvres() => new()
    {
        // what, seconds of handbrake from the start, seconds of steer right from the start (then a tap at 0.9 s when the third is negative)
        { "handbrake turn, then straight", 0.6f, 0.6f },
        { "handbrake tapped during a held turn", -0.15f, 1.5f },
        { "handbrake turn, then a tap of steer", 0.6f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(HandbrakeManoeuvres))]
    public void The_handbrake_at_80_turns_the_car_without_spinning_it(string what, float handbrake, float steer)
    {
        using var t = new HandlingTrial();
        t.ReachSpeed(80f);
        var run = t.Run(3f, (car, s) =>
        {
            car.gasInput = 0.3f;
            car.brakeInput = 0f;
            car.handbrakeInput = handbrake > 0f ? (s < handbrake ? 1f : 0f) : (s >= 0.3f && s < 0.3f - handbrake ? 1f : 0f);
            car.steerInput = s < MathF.Abs(steer) || (steer < 0f && s >= 0.9f && s < 1.05f) ? 1f : 0f;
        });
        float slip = HandlingTrial.MaxSlip(run);
        Assert.True(slip < HandlingTrial.SpinSlip, $"{what}: the nose swung {slip:0}° off the path");
        Assert.True(slip > 15f, $"{what}: the tail never came out ({slip:0}°)");
        Assert.True(run[^1].Slip < 5f, $"{what}: still sliding {run[^1].Slip:0}° at the end");
        Assert.InRange(run[^1].Heading, 30f, 150f);
    }
}
