/*
 * Measures a frame that combines particles, software-mixed audio and a mesh rebuilt from scratch.
 * Run builds the objects inside host.Build, then each measured step rewrites the fan mesh,
 * advances the host by one frame and renders one frame's worth of sound. Replayer restarts a
 * particle system whenever it reports that it stopped, so the load lasts through the 600 warm-up
 * and 3000 measured frames.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>Steady play of effects and sound: particles replayed from their stop report, voices mixed, a fan mesh rebuilt.</summary>
public sealed class MediaBench : IBenchmark
{
    public string Name => "media";

    public string Description => "N particle systems replaying (default 40), 8 sources with one-shots mixed in software, a 120-ray fan mesh: ms and bytes per frame";

    private sealed class Replayer : Behaviour, IParticleSystemStoppedHandler
    {
        public ParticleSystem System = null!;
        public void OnParticleSystemStopped() => System.Play();
    }

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0]) : 40;
        using var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        var mixer = new MixingAudioDevice(44100);
        host.Runtime.Service<AudioSystem>().Device = mixer;
        var sources = new AudioSource[8];
        var shot = AudioSynth.Gunshot("Fire");
        var chant = AudioSynth.Melody("chant", "C5:0.2 E5:0.2 G5:0.4 -:0.1 E5:0.3");
        var audioMixer = new AudioMixer("Main");
        var group = audioMixer.AddGroup("Chant");
        audioMixer.ExposeParameter("Pitch", group, AudioMixerGroupProperty.Pitch);
        audioMixer.SetFloat("Pitch", 1.25f);
        DynamicMesh fan = null!;
        host.Build(() =>
        {
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("fx" + i);
                var ps = go.AddComponent<ParticleSystem>();
                // Durations cycle through 0.5, 0.6, 0.7, 0.8 and 0.9 s, which keeps the systems
                // from all stopping and restarting in the same frame.
                ps.Duration = 0.5f + i % 5 * 0.1f;
                ps.StartLifetime = new FloatRange(0.3f, 0.8f);
                ps.RateOverTime = 40f;
                ps.Bursts = new[] { new ParticleBurst(0f, 20) };
                ps.GravityModifier = 1f;
                ps.ColorOverLifetime = LifetimeGradient.FadeOut;
                go.AddComponent<Replayer>().System = ps;
                ps.PlayOnAwake = true;
            }
            for (int i = 0; i < sources.Length; i++)
            {
                sources[i] = new GameObject("src" + i).AddComponent<AudioSource>();
                sources[i].Clip = chant;
                sources[i].Loop = true;
                // Pitches run from 0.8 to 1.15, so the eight loops of the same clip drift apart.
                sources[i].Pitch = 0.8f + i * 0.05f;
                sources[i].OutputAudioMixerGroup = group;
                sources[i].PlayOnAwake = true;
            }
            fan = new GameObject("cone").AddComponent<DynamicMesh>();
        });
        // 44100 samples per second over 60 frames per second gives 735.
        var output = new float[735];
        int frame = 0;
        const int rays = 120;
        var (mean, p99, bytes) = Measure.Steps(600, 3000, () =>
        {
            // One shot every 20 frames, three per simulated second. The index reads frame after
            // the increment: 1, 21 and 41 pick sources 1, 5 and 1.
            if (frame++ % 20 == 0) sources[frame % sources.Length].PlayOneShot(shot);
            var mesh = fan.Mesh;
            mesh.Clear();
            // The centre plus 121 rim points, since 120 triangles need one more rim point than
            // their number.
            var v = mesh.EditVertices(rays + 2);
            v[0] = Vector3.Zero;
            for (int i = 0; i <= rays; i++)
            {
                float a = (frame + i) * 0.01f;
                v[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (5f + (i % 7));
            }
            var t = mesh.EditTriangles(rays * 3);
            // Each triangle joins the centre to two neighbouring rim points; the last, k = 119,
            // uses vertices 0, 120 and 121, the end of the buffer.
            for (int k = 0; k < rays; k++) { t[k * 3] = 0; t[k * 3 + 1] = k + 1; t[k * 3 + 2] = k + 2; }
            mesh.RecalculateNormals();
            host.Step();
            mixer.Render(output);
        });
        Console.WriteLine($"media {n} systems: {mean:0.000} ms/frame mean, {p99:0.000} ms p99, {bytes} bytes/frame");
        return 0;
    }
}
