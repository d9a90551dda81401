using System.Collections;
using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// A quick beat on its object: it grows by <see cref="intensity"/> and back, and can fade its text
/// or material towards transparent while it grows. Like <see cref="ScaleAnimator"/> it runs one beat
/// at a time on game time, started from the per-frame step.
/// </summary>
public sealed class HeartBeatAnimationEffect : Component
{
    public float intensity = 1.2f;
    /// <summary>Speed factor: each phase lasts 1 / (2 × speed) seconds.</summary>
    public float animSpeed = 1f;
    public bool animateScale = true;
    public bool animateOpacity;
    /// <summary>Set when the next beat may start.</summary>
    public bool animationFlag;
    public float startScaleX, startScaleY;
    public float endScaleX, endScaleY;
    /// <summary>The object's colour when the scene started.</summary>
    public Color startColor;
    public TextLabel? textMesh;
    public Renderer? _renderer;

    public const float LeadSeconds = 0.1f;
    public const float RestSeconds = 0.2f;
    /// <summary>A fade stops here, so a faded label never vanishes completely.</summary>
    public const float FadedAlpha = 0.1f;
    private const float PhaseRate = 2f;

    private readonly WaitSeconds lead = new(LeadSeconds);
    private readonly WaitSeconds rest = new(RestSeconds);

    protected override void OnSceneStart()
    {
        animationFlag = true;
        var s = GameObject.LocalScale;
        startScaleX = s.X;
        startScaleY = s.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = intensity * startScaleY;
        textMesh = GetComponent<TextLabel>();
        if (textMesh is not null)
        {
            startColor = textMesh.Color;
        }
        else
        {
            _renderer = GetComponent<Renderer>();
            startColor = _renderer?.Material.Color ?? Color.White;
        }
    }

    protected override void OnUpdate()
    {
        if (!animationFlag) return;
        animationFlag = false;
        StartTask(beat());
    }

    private IEnumerator beat()
    {
        yield return lead;
        float t = 0f;
        while (t <= 1f)
        {
            t += PhaseRate * Clock.DeltaTime * animSpeed;
            if (animateScale) SetScale(Smooth.Step(startScaleX, endScaleX, t), Smooth.Step(startScaleY, endScaleY, t));
            if (animateOpacity) SetAlpha(Smooth.Step(startColor.A, FadedAlpha, t));
            yield return null;
        }
        float r = 0f;
        if (GameObject.LocalScale.X >= endScaleX)
        {
            while (r <= 1f)
            {
                r += PhaseRate * Clock.DeltaTime * animSpeed;
                if (animateScale) SetScale(Smooth.Step(endScaleX, startScaleX, r), Smooth.Step(endScaleY, startScaleY, r));
                if (animateOpacity) SetAlpha(Smooth.Step(FadedAlpha, startColor.A, r));
                yield return null;
            }
        }
        if (GameObject.LocalScale.X <= startScaleX
            || (_renderer is not null && _renderer.Material.Color.A <= 0f)
            || (textMesh is not null && textMesh.Color.A <= 0f))
        {
            yield return rest;
            animationFlag = true;
        }
    }

    private void SetScale(float x, float y) => GameObject.LocalScale = new Vector3(x, y, GameObject.LocalScale.Z);

    private void SetAlpha(float a)
    {
        var c = new Color(startColor.R, startColor.G, startColor.B, a);
        if (textMesh is not null) textMesh.Color = c;
        if (_renderer is not null) _renderer.Material.Color = c;
    }
}
