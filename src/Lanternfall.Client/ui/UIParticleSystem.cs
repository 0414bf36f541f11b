/*
 * Turns the live particles of a ParticleCloud into UI quads. OnCreate calls Initialize, which
 * finds the cloud, takes over its texture, swaps the drawer's material and pauses the simulation.
 * From then on Update advances the cloud and marks the mesh as changed, and BuildMesh copies the
 * particles into a reused buffer and emits one quad for each. Texture coordinates come from
 * ReadUv, or from ReadSheet when a sprite sheet is enabled; both run again before each build.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Draws the particle cloud of its object inside the UI, as one quad per live particle, so that the effect
/// takes the UI's order, masks and scale. It silences the cloud's own drawer with the hidden material,
/// advances the cloud itself every frame by unscaled time (a paused game keeps its sparkles) and rebuilds
/// its mesh from the particles every frame.
/// </summary>
public class UIParticleSystem : MaskedVisual
{
    private const float DegreesToRadians = 0.017453292f;

    public Texture? particleTexture;
    public Sprite? particleSprite;

    /// <summary>
    /// Scratch corners, refilled for each particle so that a build allocates no vertex array per
    /// quad.
    /// </summary>
    private readonly MeshVertex[] _quad = new MeshVertex[4];
    private Placement? _transform;
    private ParticleCloud? _particleSystem;
    private Particle[]? _particles;
    /// <summary>
    /// Left, lower, right and upper texture bounds, in X, Y, Z and W.
    /// </summary>
    private Vector4 _uv;
    private ParticleSheet? _textureSheetAnimation;
    /// <summary>
    /// Zero means that no sheet is in use and the whole of _uv is drawn.
    /// </summary>
    private int _textureSheetAnimationFrames;
    private Vector2 _textureSheedAnimationFrameSize;

    public UIParticleSystem()
    {
        // An effect should not catch the touches meant for what it plays over.
        TakesPointer = false;

        // Its quads are small, many and new every frame: a window draws each as one trimmed triangle.
        TrimsQuads = true;
    }

    public ParticleDrawer? particleRenderer { get; private set; }

    /// <summary>The particle texture, else the sprite's texture, else white.</summary>
    public override Texture BaseTexture
    {
        get
        {
            if (particleTexture is not null && !particleTexture.IsDestroyed)
            {
                return particleTexture;
            }

            if (particleSprite is not null && !particleSprite.IsDestroyed && !particleSprite.Texture.IsDestroyed)
            {
                return particleSprite.Texture;
            }

            return Texture.WhiteTexture;
        }
    }

    /// <summary>Finds the cloud and its drawer, hides the drawer and sizes the particle buffer; false without a cloud.</summary>
    public bool Initialize()
    {
        // May be called again: the cloud is searched for only until it is found, and a drawer that
        // has a material by then keeps it.
        _transform ??= Placement;
        particleRenderer = FindComponent<ParticleDrawer>();
        var hide = true;
        if (_particleSystem is null)
        {
            _particleSystem = FindComponent<ParticleCloud>();
            if (_particleSystem is null)
            {
                return false;
            }

            // A cloud without a drawer gets one, so that there is always a drawer to carry the
            // hidden material.
            particleRenderer ??= _particleSystem.SceneObject.AttachComponent<ParticleDrawer>();
            var shared = particleRenderer.Material;
            if (shared is not null && !shared.IsDestroyed && shared.HasSetting(Material.MainTexProperty))
            {
                // Must be read before the hidden material replaces this one below, or the effect's
                // texture would be lost. It overrides a particleTexture set earlier.
                particleTexture = shared.BaseTexture;
            }

            _particleSystem.Scaling = ParticleScaling.Local;
            _particles = null;
        }
        else if (particleRenderer is null || particleRenderer.Material is not null)
        {
            hide = false;
        }

        if (hide && particleRenderer is not null)
        {
            particleRenderer.Material = new Material(Shader.Find(Shader.HiddenName)!, "UIParticleSystem hidden");
        }

        // The cloud moves only when this visual moves it, on unscaled time.
        _particleSystem.Pause();
        _particles ??= new Particle[_particleSystem.Capacity];
        ReadUv();
        _textureSheetAnimation = _particleSystem.Sheet;
        ReadSheet();
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Initialize())
        {
            // Without a cloud there is nothing to advance or draw, so the component switches
            // itself off.
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_particleSystem is null || _particleSystem.IsDestroyed)
        {
            return;
        }

        // The cloud stays paused, so this call is what moves it; restart is false so that it
        // carries on from its present state.
        _particleSystem.Advance(Time.RawFrameDelta, withChildren: false, restart: false);
        MarkMeshChanged();
    }

    protected override void BuildMesh(MeshBuilder vh)
    {
        // Cleared before the early return, so that a hidden object or a destroyed cloud leaves an
        // empty mesh rather than the last frame's quads.
        vh.Clear();
        if (!SceneObject.IsShownInTree || _particleSystem is null || _particleSystem.IsDestroyed || _transform is null)
        {
            return;
        }

        // A cloud whose capacity grew since start-up would otherwise lose its newest particles here.
        if (_particles is null || _particles.Length < _particleSystem.Capacity)
        {
            _particles = new Particle[_particleSystem.Capacity];
        }

        // A texture or sprite set after start-up is drawn whole too.
        ReadUv();
        ReadSheet();
        var n = _particleSystem.CopyParticles(_particles);
        var local = _particleSystem.Space == ParticleSpace.Local;
        // Particles simulated outside local space are brought into this object's space, since the
        // mesh is built in local coordinates.
        var toLocal = local ? Matrix4x4.Identity : _transform.ToLocalMatrix;
        var shapeScaled = _particleSystem.Scaling == ParticleScaling.Shape;
        var zoom = Canvas?.Zoom ?? 1f;
        var sheet = _textureSheetAnimation;
        var stretched = particleRenderer is not null && particleRenderer.Mode != ParticleDrawMode.Facing;
        var length = particleRenderer?.LengthScale ?? 1f;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var p3 = local ? p.Position : Vector3.Transform(p.Position, toLocal);
            var pos = new Vector2(p3.X, p3.Y);
            // Degrees to radians, negated: a Rotation of 90 gives right = (0, -1), a clockwise
            // turn with y up.
            var angle = -p.Rotation * DegreesToRadians;
            Color8 color = p.Color;
            var half = p.Size * 0.5f;
            if (shapeScaled && zoom != 0f)
            {
                // Only for Shape scaling, which Initialize replaces with Local, so this runs only
                // if the mode is changed afterwards. The zero test above avoids a division by
                // zero.
                pos /= zoom;
            }

            var x0 = _uv.X;
            var y0 = _uv.Y;
            var x1 = _uv.Z;
            var y1 = _uv.W;
            if (_textureSheetAnimationFrames > 0 && sheet is not null)
            {
                var columns = sheet.Columns;
                // Share of life used, times the cycles, keeping only the fraction. With Lifetime
                // 4, RemainingLife 1 and 2 cycles it is 0.75 * 2 = 1.5, so 0.5; on a 4 by 4 sheet
                // AllTiles then gives frame 8, and OneRow with Row 1 gives 2 + 4 = 6.
                var progress = (1f - (p.RemainingLife / p.Lifetime)) * sheet.Cycles;
                progress -= MathF.Floor(progress);
                var frame = sheet.Mode switch
                {
                    ParticleSheetMode.AllTiles => (int)MathF.Floor(progress * _textureSheetAnimationFrames),
                    ParticleSheetMode.OneRow => (int)MathF.Floor(progress * columns) + (sheet.Row * columns),
                    _ => 0,
                };
                // Wraps a Row beyond the sheet back into it: on 16 frames, 18 becomes 2.
                frame %= _textureSheetAnimationFrames;
                // The remainder gives the column and the quotient the row: frame 6 of a 4 by 4
                // sheet is column 2, row 1, so x0 = 0.5 and y0 = 0.25.
                x0 = frame % columns * _textureSheedAnimationFrameSize.X;
                y0 = frame / columns * _textureSheedAnimationFrameSize.Y;
                x1 = x0 + _textureSheedAnimationFrameSize.X;
                y1 = y0 + _textureSheedAnimationFrameSize.Y;
            }

            for (var k = 0; k < 4; k++)
            {
                // The corners still hold the previous particle's values, so each starts again from
                // the default vertex.
                _quad[k] = MeshVertex.Simple;
                _quad[k].Color = color;
            }

            // Corner order, unrotated, is lower left, upper left, upper right, lower right; the
            // positions below must follow the same order or the image is twisted.
            _quad[0].Uv0 = new Vector2(x0, y0);
            _quad[1].Uv0 = new Vector2(x0, y1);
            _quad[2].Uv0 = new Vector2(x1, y1);
            _quad[3].Uv0 = new Vector2(x1, y0);
            // Half-edges of the rotated square: Size 10 at angle 0 gives right = (5, 0) and up =
            // (0, 5).
            var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * half;
            var up = new Vector2(MathF.Cos(angle + 1.5707964f), MathF.Sin(angle + 1.5707964f)) * half;
            if (!stretched)
            {
                _quad[0].Position = new Vector3(pos - right - up, 0f);
                _quad[1].Position = new Vector3(pos - right + up, 0f);
                _quad[2].Position = new Vector3(pos + right + up, 0f);
                _quad[3].Position = new Vector3(pos + right - up, 0f);
            }
            else
            {
                // Any mode but Facing grows from the particle's position along up instead of being
                // centred on it: Size 10 with LengthScale 2 gives a quad 10 wide and 20 tall.
                var tall = up * 2f * length;
                _quad[0].Position = new Vector3(pos - right, 0f);
                _quad[1].Position = new Vector3(pos - right + tall, 0f);
                _quad[2].Position = new Vector3(pos + right + tall, 0f);
                _quad[3].Position = new Vector3(pos + right, 0f);
            }

            vh.AddUIVertexQuad(_quad);
        }
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        // Only the texture and sprite are taken over; the cached cloud, drawer and buffer are left
        // out, so a copy does not drive the source's cloud.
        base.CopyFrom(source, context);
        var s = (UIParticleSystem)source;
        particleTexture = s.particleTexture;
        particleSprite = s.particleSprite;
    }

    private void ReadUv()
    {
        // The texture wins over the sprite, in the same order as BaseTexture, and is used whole; a
        // sprite uses its own bounds. With neither, _uv keeps its last value.
        if (particleTexture is not null)
        {
            _uv = new Vector4(0f, 0f, 1f, 1f);
        }
        else if (particleSprite is not null)
        {
            _uv = particleSprite.OuterUv;
        }
    }

    private void ReadSheet()
    {
        var sheet = _textureSheetAnimation;
        // Reset first, so that a sheet disabled since the last build falls back to _uv.
        _textureSheetAnimationFrames = 0;
        _textureSheedAnimationFrameSize = Vector2.Zero;
        if (sheet is { Enabled: true })
        {
            _textureSheetAnimationFrames = sheet.Columns * sheet.Rows;
            // Frame size as a fraction of the texture: 4 columns and 2 rows give 8 frames of 0.25
            // by 0.5.
            _textureSheedAnimationFrameSize = new Vector2(1f / sheet.Columns, 1f / sheet.Rows);
        }
    }
}
