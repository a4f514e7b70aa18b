/*
 * Checks how CameraRotator turns an object, both by its own steady speed and by the spin a flick
 * leaves behind. Each test adds the component to a bare turntable, moves the pointer with Flick
 * where needed, runs frames and compares the angle about the Y axis or the remaining velocity.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Cameras;
using Kordel.Game.Tests.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Cameras;

public sealed class CameraRotatorTests : IDisposable
{
    private readonly Stage _stage = new();
    private readonly GameObject _turntable;

    public CameraRotatorTests() => _turntable = _stage.Object("Turntable");

    public void Dispose() => _stage.Dispose();

    /// <summary>One frame with the pointer held and moved <paramref name="dx"/> pixels, then released.</summary>
    private void Flick(float dx)
    {
        var from = new Vector2(200f, 400f);
        // The unpressed frame sets the starting point, so the held frame sees a move of exactly
        // dx. The release is only seen by the next frame the caller runs.
        _stage.Input.SetPointer(from, false);
        _stage.Frames(1);
        _stage.Input.SetPointer(from + new Vector2(dx, 0f), true);
        _stage.Frames(1);
        _stage.Input.SetPointer(from + new Vector2(dx, 0f), false);
    }

    [Fact]
    public void Without_touch_it_spins_at_its_speed()
    {
        var r = Stage.Add<CameraRotator>(_turntable, c => c.speed = 30f);
        Assert.Equal(1f, r.ySpeed);
        _stage.Host.RunSeconds(1f);
        Assert.Equal(30f, Angles.About(_turntable.transform.localRotation, Vector3.UnitY), 0.01f);
    }

    [Theory]
    [InlineData(30, 0.36f)]
    [InlineData(60, 0.13f)]
    public void A_flick_fades_to_a_fraction_of_itself(int frames, float fraction)
    {
        var r = Stage.Add<CameraRotator>(_turntable);
        Flick(10f);
        float start = r.velocityY;
        // At 60 frames a second the factor is 1 - 2/60 = 0.967, so the start is about -1.45.
        // Repeated for 30 frames it leaves 0.36, for 60 frames 0.13.
        Assert.Equal(-1.5f * (1f - 2f * _stage.Step), start, 0.0001f); // a swipe right turns the negative way

        _stage.Frames(frames);
        Assert.Equal(fraction, r.velocityY / start, 0.01f);
    }

    [Fact]
    public void The_flick_spin_adds_up_in_degrees_per_frame()
    {
        var r = Stage.Add<CameraRotator>(_turntable);
        Flick(-20f);
        _stage.Frames(60);
        Assert.True(r.rotationYAxis > 0f);
        Assert.Equal(r.rotationYAxis, Angles.About(_turntable.transform.localRotation, Vector3.UnitY), 0.01f);
    }
}
