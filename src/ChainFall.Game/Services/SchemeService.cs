using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Ball;
using ChainFall.Game.Levels;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Services;

/// <summary>
/// Applies a level's scheme: the main light's colour and strength at once, the sky cross-faded to the new
/// picture over two seconds, and the aiming colour on the indicator.
/// </summary>
public sealed class SchemeService : IInitializable
{
    public const float SkyFadeTime = 2f;

    private readonly AsyncProcessor _async;
    private readonly Light _light;
    private readonly DirectionIndicator _indicator;
    private ReflectionProbe? _currentProbe;
    private readonly List<ReflectionProbe> _probes = new();
    private Scheme? _currentScheme;
    private Material? _skyMaterial;
    // Each sky picture is read from its file once; a picture that cannot be read is remembered as missing.
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);

    public SchemeService(AsyncProcessor async, Light light, DirectionIndicator indicator)
    {
        _async = async;
        _light = light;
        _indicator = indicator;
    }

    public Scheme? CurrentScheme => _currentScheme;
    public Material? SkyMaterial => _skyMaterial;
    public ReflectionProbe? CurrentProbe => _currentProbe;

    /// <summary>Takes hold of the scene's sky material; it must exist before the first level applies its scheme.</summary>
    public void Initialize() => _skyMaterial = RenderSettings.Of(_async.Runtime).Skybox;

    public void SetScheme(Scheme scheme)
    {
        SetLight(scheme.LightColor, scheme.LightIntense);
        if (Picture(scheme) is { } picture) SetMaterial(picture);
        SetIndicator(scheme.IndicatorColor);
        _currentScheme = scheme;
    }

    public void SetLight(Color color, float intensity)
    {
        _light.Color = color;
        _light.Intensity = intensity;
    }

    /// <summary>Cross-fades the sky: the new picture always goes into the slot that is hidden now, so nothing jumps.</summary>
    public void SetMaterial(Texture2D texture)
    {
        if (_skyMaterial is not { } sky) return;
        float fade = sky.GetFloat(ShaderProperties.Fade);
        bool secondShowing = fade > 0.5f;
        sky.SetTexture(secondShowing ? ShaderProperties.MainTex : ShaderProperties.SecondTex, texture);
        Tweens.To(_async.Runtime, sky, static m => m.GetFloat(ShaderProperties.Fade),
            static (m, v) => m.SetFloat(ShaderProperties.Fade, v), secondShowing ? 0f : 1f, SkyFadeTime);
    }

    public void SetIndicator(Color color) => _indicator.SetColor(color);

    /// <summary>Switches the active reflection probe; each template is captured once and reused afterwards.</summary>
    public void SetProbe(Template template)
    {
        if (_currentProbe is not null) _currentProbe.GameObject.SetActive(false);
        for (int i = 0; i < _probes.Count; i++)
        {
            if (_probes[i].GameObject.Name != template.Name) continue;
            _currentProbe = _probes[i];
            _currentProbe.GameObject.SetActive(true);
            return;
        }
        var instance = GameObject.Instantiate(template);
        instance.Name = template.Name;
        instance.SetActive(true);
        var probe = instance.GetComponentInChildren<ReflectionProbe>(includeInactive: true)
            ?? instance.AddComponent<ReflectionProbe>();
        _currentProbe = probe;
        probe.RenderProbe();
        _probes.Add(probe);
    }

    private Texture2D? Picture(Scheme scheme)
    {
        if (scheme.Background.Length == 0) return null;
        if (_pictures.TryGetValue(scheme.Background, out var known)) return known;
        Texture2D? picture = null;
        try { picture = Texture2D.LoadPng(scheme.Background); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _async.Runtime.Log.Write($"scheme '{scheme.Name}': the sky {scheme.Background} cannot be read ({e.Message}); the sky stays as it was");
        }
        _pictures[scheme.Background] = picture;
        return picture;
    }
}
