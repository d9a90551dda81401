using TableFlick.Match;

namespace TableFlick.Screens;

/// <summary>
/// Now and then dresses a background in one of its other textures (three times in ten, never in a
/// penalty shoot-out); otherwise it keeps the texture its material came with.
/// </summary>
public sealed class BackgroundManager : Component
{
    /// <summary>The textures to choose from, given with the scene.</summary>
    public Texture[] backgroundTextures = Array.Empty<Texture>();
    /// <summary>The texture in use.</summary>
    public static Texture? activeTexture;

    internal static void ResetStatics() => activeTexture = null;

    /// <summary>A draw above this picks another texture.</summary>
    public const float KeepChance = 0.7f;

    protected override void OnCreate()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            Log.Info("Background: " + GameObject.Name + " has no renderer; nothing to dress.");
            return;
        }
        activeTexture = renderer.Material.MainTexture;
        if (Chance.Value > KeepChance && !GlobalGameManager.isPenaltyKick)
        {
            var choices = backgroundTextures ?? Array.Empty<Texture>();
            if (choices.Length == 0)
                Log.Info("Background: " + GameObject.Name + " has no other textures; keeping its own.");
            else
                activeTexture = choices[Chance.Range(0, choices.Length)] ?? activeTexture;
        }
        renderer.Material.MainTexture = activeTexture;
    }
}
