using HexDerby.Content.Visuals;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Templates;

/// <summary>The particle effects of a match, from the effect looks: jump puff, fall-out splash, win confetti, rocket spawn, explosion.</summary>
public static class EffectTemplates
{
    /// <summary>The explosion of a rocket, on a car or in the air.</summary>
    public const string EXPLOSION = EffectLooks.EXPLOSION;

    /// <summary>Seconds an explosion shows before its copy goes back to the pool.</summary>
    public const float EXPLOSION_SECONDS = EffectLooks.MAX_DURATION;

    public static Template CreateJump() => EffectLooks.CreateTemplate(EffectLooks.JUMP_EFFECT);

    public static Template CreateFallOut() => EffectLooks.CreateTemplate(EffectLooks.FALL_OUT_EFFECT);

    public static Template CreateWin() => EffectLooks.CreateTemplate(EffectLooks.WIN_EFFECT);

    public static Template CreateRocketSpawn() => EffectLooks.CreateTemplate(EffectLooks.ROCKET_SPAWN_EFFECT);

    public static Template CreateExplosion() => EffectLooks.CreateTemplate(EffectLooks.EXPLOSION);
}
