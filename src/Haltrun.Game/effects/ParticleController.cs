using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The scene's entry point for pooled effects: callers name an effect and a position, the
/// controller takes an object from that effect's pool, places it and starts it.
/// </summary>
public sealed class ParticleController : SingletonComponent<ParticleController>
{
    [Serializable]
    public sealed class Particles
    {
        public string Id = "";
        public ParticlesRecycle particlePrefab = null!;
        public float plusY;
        public Factory factory = null!;
        public int poolSize = 5;
    }

    [Serializable]
    public sealed class FloatingParticles
    {
        public string Id = "";
        public FloatingTextParticleRecycle floatingTextParticle = null!;
        public float floatingTextY;
        public Factory factory = null!;
    }

    [Serializable]
    public sealed class ScaleParticles
    {
        public string Id = "";
        public ScaleTextParticleRecycle scaleTextParticle = null!;
        public float plusY;
        public Factory factory = null!;
    }

    public Transform? particleParent;
    public Particles[] particles = Array.Empty<Particles>();
    public FloatingParticles[] floatParticles = Array.Empty<FloatingParticles>();
    public ScaleParticles[] scaleParticles = Array.Empty<ScaleParticles>();
    public Camera? camera;

    // Replaces the singleton's own creation step: the instance is registered by the first
    // Instance access, which finds it in the scene.
    protected override void Awake()
    {
        camera = Camera.Main;
        foreach (var p in particles) p.factory = new Factory(p.particlePrefab, p.poolSize, particleParent);
        // Rising texts are children of the camera, so they move with it.
        var cameraPlacement = camera != null ? camera.Transform : null;
        foreach (var f in floatParticles) f.factory = new Factory(f.floatingTextParticle, 5, cameraPlacement);
        foreach (var s in scaleParticles) s.factory = new Factory(s.scaleTextParticle, 5, particleParent);
    }

    /// <summary>Starts the particle effect <paramref name="Id"/>; null when no entry has that identifier.</summary>
    public ParticlesRecycle? PlayParticle(string Id, Vector3 pos, Transform? parent = null)
    {
        Particles? entry = null;
        foreach (var p in particles)
        {
            if (string.Equals(p.Id, Id, StringComparison.Ordinal))
            {
                entry = p;
                break;
            }
        }
        if (entry is null) return null;

        var obj = (ParticlesRecycle)entry.factory.Get();
        if (parent != null)
        {
            obj.Transform.SetParent(parent, true);
            obj.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            obj.Transform.Position = pos + new Vector3(0f, entry.plusY, 0f);
        }
        obj.Transform.Rotation = entry.particlePrefab.Transform.LocalRotation;
        obj.Play();
        return obj;
    }

    /// <summary>Starts every rising-text entry named <paramref name="Id"/>, facing the camera.</summary>
    public void FloatingTextParticlePlay(string Id, Vector3 pos, string text)
    {
        foreach (var f in floatParticles)
        {
            if (!string.Equals(f.Id, Id, StringComparison.Ordinal)) continue;
            var obj = (FloatingTextParticleRecycle)f.factory.Get();
            obj.Transform.Position = pos + new Vector3(0f, f.floatingTextY, 0f);
            obj.Play(CameraRotation, text);
        }
    }

    /// <summary>Starts every grow-text entry named <paramref name="Id"/>, facing the camera.</summary>
    public void ScaleTextParticlePlay(string Id, Vector3 pos)
    {
        foreach (var s in scaleParticles)
        {
            if (!string.Equals(s.Id, Id, StringComparison.Ordinal)) continue;
            var obj = (ScaleTextParticleRecycle)s.factory.Get();
            obj.Transform.Position = pos + new Vector3(0f, s.plusY, 0f);
            obj.Play(CameraRotation);
        }
    }

    private Quaternion CameraRotation => camera != null ? camera.Transform.Rotation : Quaternion.Identity;
}
