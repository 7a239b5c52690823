using System.Numerics;

namespace Wyrmshot.Engine;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>
    /// Never moves, changes or goes once its scene is built (the ground, the scenery): a camera drawn on request
    /// (a minimap) keeps such renderers in a picture made once and draws only the others live over it.
    /// </summary>
    public bool isStatic;
    /// <summary>Drawn by the gun-view camera only (the rifle in hand), over the world.</summary>
    public int layerMask = 1;
    public Material? sharedMaterial { get => material; set => material = value; }
    /// <summary>The frame a <see cref="PartBatchRenderer"/> last took this part in (it is then drawn with the batch).</summary>
    internal int batchFrame;
    internal override void OnCopiedFrom(Component original) { }
}

/// <summary>A flat picture that always faces the camera (effects, distant trees).</summary>
public sealed class BillboardRenderer : Behaviour
{
    public Texture2D? texture;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
    public BlendMode blend = BlendMode.Transparent;
    public bool upright; // turns about the vertical axis only
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view of the world. Every enabled camera draws, in order of depth.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 2000f;
    public float depth;
    /// <summary>Viewport as fractions of the screen from the bottom-left (x, y, width, height).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    /// <summary>Which renderer layers (bit per <see cref="MeshRenderer.layerMask"/> layer) it draws.</summary>
    public int cullingMask = ~0;
    /// <summary>Drawn only when asked from the GUI (a minimap), not with the other cameras.</summary>
    public bool renderOnRequest;

    public static Camera? main
    {
        get
        {
            // over the world's components in place: creatures ask for it on every blow, and a copied list is garbage
            Camera? best = null;
            foreach (var comp in World.Current.AllComponents)
                if (comp is Camera c && c.IsAlive && c.gameObject.activeInHierarchy && c.enabled && c.gameObject.CompareTag("MainCamera") && (best == null || c.depth < best.depth)) best = c;
            return best;
        }
    }
    public static Camera[] allCameras => World.Current.FindObjectsOfType<Camera>().Where(c => c.enabled).OrderBy(c => c.depth).ToArray();

    /// <summary>The viewport in pixels from the bottom-left.</summary>
    public Rect pixelRect
    {
        get { var s = World.Current.Screen; return new Rect(rect.x * s.width, rect.y * s.height, rect.width * s.width, rect.height * s.height); }
        set { var s = World.Current.Screen; rect = new Rect(value.x / s.width, value.y / s.height, value.width / s.width, value.height / s.height); }
    }
    public float aspect { get { var p = pixelRect; return p.height > 0 ? p.width / p.height : 1f; } }

    public Matrix4x4 ViewMatrix()
    {
        // world → camera: camera looks along +z with +x right, +y up
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var v);
        return v;
    }

    /// <summary>A ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = pixelRect;
        float nx = (screen.X - p.x) / p.width * 2f - 1f, ny = (screen.Y - p.y) / p.height * 2f - 1f;
        float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3(nx * t * aspect, ny * t, 1f).Normalized();
        return new Ray(transform.position, transform.TransformDirection(local));
    }
    /// <summary>The world point at a screen point (pixels from the bottom-left) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = pixelRect;
        float nx = (screen.X - p.x) / p.width * 2f - 1f, ny = (screen.Y - p.y) / p.height * 2f - 1f;
        float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        float z = MathF.Max(screen.Z, nearClipPlane);
        return transform.TransformPoint(new Vector3(nx * t * aspect * z, ny * t * z, z) / Safe(transform.lossyScale));
    }
    static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var p = pixelRect;
        float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(-1, -1, 0);
        float nx = local.X / (local.Z * t * aspect), ny = local.Y / (local.Z * t);
        return new Vector3(p.x + (nx + 1) / 2 * p.width, p.y + (ny + 1) / 2 * p.height, local.Z);
    }
    public Vector3 ViewportToWorldPoint(Vector3 v) { var p = pixelRect; return ScreenToWorldPoint(new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, v.Z)); }
    public Ray ViewportPointToRay(Vector3 v) { var p = pixelRect; return ScreenPointToRay(new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, 0)); }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;
}
