/*
 * Checks small ambient components: a spinning duck, a slowed clip, waving grass and a billboard.
 * Each test builds its object in the scene callback, keeps a reference to it, runs the host for a
 * set time and compares the object's state with what that time should give.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Creatures;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class AmbientTests
{
    [Fact]
    public void Falling_duck_spins_seventy_degrees_a_second_about_its_own_z()
    {
        GameObject duck = null!;
        using var host = TestHost.Scenes(w =>
        {
            duck = new GameObject("Duck");
            // Turned so that its own z lies along world x; a spin about world z would swing the
            // forward axis and fail the checks below.
            duck.transform.rotation = Rot.Euler(0f, 90f, 0f);
            duck.AddComponent<duck_falingg>();
        });
        var axis = duck.transform.forward;
        host.RunSeconds(1f);
        Assert.Equal(70f, Vec.Angle(Vector3.UnitY, duck.transform.up), 1);
        Assert.Equal(axis.X, duck.transform.forward.X, 4);
        Assert.Equal(axis.Z, duck.transform.forward.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Slow_clip_component_halves_its_clip_and_ignores_objects_without_it(bool hasClip)
    {
        GameObject beast = null!;
        using var host = TestHost.Scenes(w =>
        {
            beast = Creature("Beast", Vector3.Zero, hasClip ? new[] { "Allosaurus_Attack01", "idle" } : new[] { "idle" });
            beast.AddComponent<Wyrmshot.Game.Creatures.Animation>();
        });
        host.Step();
        if (hasClip) Assert.Equal(0.5f, State(beast, "Allosaurus_Attack01").speed);
        // Without the attack clip the component must neither throw nor slow another clip.
        Assert.Equal(1f, State(beast, "idle").speed);
    }

    [Fact]
    public void Waving_drifts_the_wave_offsets_by_random_steps_and_keeps_the_rest()
    {
        Material mat = null!;
        using var host = TestHost.Scenes(w =>
        {
            var grass = new GameObject("Grass");
            mat = new Material("grass");
            mat.SetVector("_WaveAndDistance", new Vector4(1f, 1f, 0.3f, 0.6f));
            grass.AddComponent<MeshRenderer>().material = mat;
            grass.AddComponent<WavingAnimation_Script>();
        });
        host.RunSeconds(2f);
        var v = mat.GetVector("_WaveAndDistance");
        // 120 frames of at most 0.6 × (1/60) × 0.5 each.
        Assert.InRange(v.X, 1.01f, 1.6f);
        // Y drifts down as X drifts up: 120 steps of at most 0.005 add up to 0.6, hence the limits
        // 1 − 0.6 and 1 + 0.6. The bounds 0.99 and 1.01 demand some movement.
        Assert.InRange(v.Y, 0.4f, 0.99f);
        Assert.Equal(0.3f, v.Z);
        Assert.Equal(0.6f, v.W);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Billboard_faces_the_main_camera_once_or_always(bool onlyOnAwake)
    {
        GameObject board = null!, cam = null!;
        using var host = TestHost.Scenes(w =>
        {
            cam = new GameObject("Cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            board = new GameObject("Board");
            board.AddComponent<LookAtCamera>().lookOnlyOnAwake = onlyOnAwake;
        });
        host.Step();
        // 180° and −180° are the same heading, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(Yaw(board.transform)), 2);
        cam.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        // The camera now lies along +x, a heading of 90°; a board that looked only once keeps its
        // 180°.
        Assert.Equal(onlyOnAwake ? 180f : 90f, MathF.Abs(Yaw(board.transform)), 2);
    }
}
