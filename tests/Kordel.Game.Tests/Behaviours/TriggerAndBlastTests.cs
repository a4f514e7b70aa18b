/*
 * Checks two behaviours that act on other objects: StartHider, which hides its object when the
 * right collider enters, and ExplosionController, which breaks a machine into parts. Both tests
 * build their objects on a Stage, with Box supplying the tagged colliders, then run frames so that
 * physics can act before they look at the result.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class TriggerAndBlastTests : IDisposable
{
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The trigger flag is set in the configure callback, so it is in place as the collider is
    /// added.
    /// </summary>
    private Collider Box(string name, Vector3 at, string tag = "Untagged", bool trigger = false)
    {
        var go = _stage.Object(name, at);
        go.tag = tag;
        return go.AddComponent<BoxCollider>(b => b.isTrigger = trigger);
    }

    [Theory]
    [InlineData("PlayerCollider", false)]
    [InlineData("Player", true)]
    [InlineData("Untagged", true)]
    public void StartHider_hides_only_for_the_player_collider(string tag, bool staysVisible)
    {
        var hider = Box("Hider", Vector3.Zero, trigger: true).gameObject;
        Stage.Add<StartHider>(hider);
        var walker = Box("Walker", new Vector3(5f, 0f, 0f), tag);
        // Kinematic and free of gravity, the walker moves only when MovePosition tells it to.
        var body = walker.gameObject.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        // The walker is still 5 units away here, so a hider that vanishes later does so because of
        // the overlap.
        _stage.Frames(5);
        Assert.True(hider.activeSelf);

        body.MovePosition(Vector3.Zero);
        _stage.Frames(10);
        Assert.Equal(staysVisible, hider.activeSelf);
    }

    [Fact]
    public void Explode_frees_and_throws_the_parts_shows_the_effect_and_hides_the_rest()
    {
        var machine = _stage.Object("Machine", new Vector3(0f, 0f, 0f));
        var effect = _stage.Object("Burst");
        effect.transform.SetParent(machine.transform, false);
        // The effect starts hidden under the machine, so the test can see it both detached and
        // switched on.
        effect.SetActive(false);
        var parts = new List<GameObject>();
        foreach (var x in new[] { -1f, 1f })
        {
            var part = Box("Part", new Vector3(x, 0.5f, 0f)).gameObject;
            part.AddComponent<Rigidbody>(r => r.useGravity = false);
            part.transform.SetParent(machine.transform, true);
            parts.Add(part);
        }
        var shell = _stage.Object("Shell");
        shell.transform.SetParent(machine.transform, false);
        var blast = Stage.Add<ExplosionController>(machine, c =>
        {
            c.particle = effect;
            c.partsToExplode = parts;
            c.partsToDeactive = [shell];
        });
        _stage.Frames(2);

        blast.Explode();
        _stage.Frames(2);

        Assert.Null(effect.transform.parent);
        Assert.True(effect.activeInHierarchy);
        Assert.False(shell.activeSelf);
        foreach (var part in parts)
        {
            Assert.Null(part.transform.parent);
            // The part that started at x = -1 must have a negative X velocity and the one at x = 1
            // a positive one.
            var v = part.GetComponent<Rigidbody>()!.velocity;
            // Thrown away from the centre on its own side, and lifted by the low aim.
            Assert.True(MathF.Sign(v.X) == MathF.Sign(part.transform.position.X) && v.Y > MathF.Abs(v.X), $"velocity {v}");
        }
    }
}
