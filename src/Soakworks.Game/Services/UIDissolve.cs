using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Services;

/// <summary>
/// Dissolves a UI picture and every UI graphic below it into noise, driven by <see cref="Range"/> (0 whole, 1
/// gone). All the graphics share one dissolve material, so the one value drives them all; while the component is
/// disabled they have their own materials back.
/// </summary>
public sealed class UIDissolve : Component
{
    public static readonly string ShaderName = UiDissolveMaterial.ShaderName;

    private UiDissolveMaterial? _defaultMaterial;
    private Graphic[]? _graphics;
    private UiMaterial?[] oldMats = [];
    private bool _applied;

    private Color _dissolveColor = UiDissolveMaterial.DefaultColor;
    private float _range;
    private float _width = UiDissolveMaterial.DefaultWidth;
    private float _softness = UiDissolveMaterial.DefaultSoftness;
    public Vector2 noiseScale = Vector2.One;
    public string? noiseTex;

    /// <summary>The component's own material, made on first use.</summary>
    public UiDissolveMaterial defaultMaterial => _defaultMaterial ??= new UiDissolveMaterial();

    /// <summary>The graphics on this object and below it, collected on first use.</summary>
    public Graphic[] Graphics => _graphics ??= GetComponentsInChildren<Graphic>(includeInactive: true);

    public Color DissolveColor
    {
        get => _dissolveColor;
        set
        {
            _dissolveColor = value;
            defaultMaterial.color = value;
        }
    }

    public float Range
    {
        get => _range;
        set
        {
            defaultMaterial.range = value;
            _range = defaultMaterial.range;
        }
    }

    public float Width
    {
        get => _width;
        set
        {
            _width = value;
            defaultMaterial.width = value;
        }
    }

    public float Softness
    {
        get => _softness;
        set
        {
            _softness = value;
            defaultMaterial.softness = value;
        }
    }

    public Vector2 NoiseScale
    {
        get => noiseScale;
        set
        {
            noiseScale = value;
            defaultMaterial.noiseScale = value;
        }
    }

    public string? NoiseTex
    {
        get => noiseTex;
        set
        {
            noiseTex = value;
            defaultMaterial.noiseTexture = value;
        }
    }

    protected override void OnEnable()
    {
        // The values come back from the material: the shader's defaults on the first enable, the last ones after.
        var m = defaultMaterial;
        _dissolveColor = m.color;
        _range = m.range;
        _width = m.width;
        _softness = m.softness;
        noiseScale = m.noiseScale;
        noiseTex = m.noiseTexture;
        var graphics = Graphics;
        if (oldMats.Length != graphics.Length) oldMats = new UiMaterial?[graphics.Length];
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (g.destroyed) continue;
            oldMats[i] = ReferenceEquals(g.material, m) ? null : g.material;
            g.material = m;
        }
        _applied = true;
    }

    protected override void OnDisable()
    {
        if (!_applied) return;
        _applied = false;
        var graphics = Graphics;
        for (int i = 0; i < graphics.Length; i++)
        {
            if (ReferenceEquals(graphics[i].material, _defaultMaterial)) graphics[i].material = oldMats[i];
        }
    }

    /// <summary>Gives every graphic the dissolve material again and writes all six values to it (after the
    /// values were changed by hand, or graphics were swapped).</summary>
    public void Apply()
    {
        var m = defaultMaterial;
        m.color = _dissolveColor;
        m.range = _range;
        m.width = _width;
        m.softness = _softness;
        m.noiseScale = noiseScale;
        m.noiseTexture = noiseTex;
        if (enabled && gameObject.activeInHierarchy)
            foreach (var g in Graphics) g.material = m;
    }
}
