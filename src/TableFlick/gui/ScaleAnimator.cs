using System.Collections;
using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// Makes its object pulse: it grows by <see cref="intensity"/> and shrinks back, again and again,
/// on game time. One pulse runs at a time; the next one is started from the per-frame step once
/// the last has settled, so two pulses never fight over the scale.
/// </summary>
public sealed class ScaleAnimator : Component
{
    /// <summary>How much the object grows, relative to its rest scale.</summary>
    public float intensity = 1.2f;
    /// <summary>Speed factor of the pulse: each phase lasts 1 / (1.5 × speed) seconds.</summary>
    public float animSpeed = 0.7f;
    /// <summary>Set when the next pulse may start.</summary>
    public bool animationFlag;
    public float startScaleX, startScaleY;
    public float endScaleX, endScaleY;

    /// <summary>The short settle before and after a pulse.</summary>
    public const float SettleSeconds = 0.01f;
    /// <summary>The rest scale is this much larger than the scale the object was built with.</summary>
    public const float RestGrowth = 1.05f;
    private const float PhaseRate = 1.5f;

    private readonly WaitSeconds settle = new(SettleSeconds);

    protected override void OnSceneStart()
    {
        animationFlag = true;
        var s = GameObject.LocalScale;
        startScaleX = RestGrowth * s.X;
        startScaleY = RestGrowth * s.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = startScaleY * intensity;
    }

    protected override void OnUpdate()
    {
        if (!animationFlag || !GameObject.ActiveInHierarchy) return;
        animationFlag = false;
        StartTask(pulse());
    }

    private IEnumerator pulse()
    {
        yield return settle;
        float t = 0f;
        while (t <= 1f)
        {
            t += Clock.DeltaTime * PhaseRate * animSpeed;
            SetScale(Smooth.Step(startScaleX, endScaleX, t), Smooth.Step(startScaleY, endScaleY, t));
            yield return null;
        }
        float r = 0f;
        if (GameObject.LocalScale.X >= endScaleX)
        {
            while (r <= 1f)
            {
                r += Clock.DeltaTime * PhaseRate * animSpeed;
                SetScale(Smooth.Step(endScaleX, startScaleX, r), Smooth.Step(endScaleY, startScaleY, r));
                yield return null;
            }
        }
        // Something else took the scale meanwhile: leave it alone rather than snap it back.
        if (GameObject.LocalScale.X <= startScaleX)
        {
            yield return settle;
            animationFlag = true;
        }
    }

    private void SetScale(float x, float y) => GameObject.LocalScale = new Vector3(x, y, GameObject.LocalScale.Z);
}
