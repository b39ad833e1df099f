namespace Vinedash.Game.Actors;

/// <summary>The sound cues the actors play, in one place so that actors do not depend on how sounds are played.</summary>
public static class ActorSounds
{
    public static void PlayCharacterJump() { }
    public static void PlayCharacterKill() { }
    public static void PlayOutOfTime() { }
    public static void PlayMainMusic() { }
    public static void PlayMainMenuMusic() { }
    public static void PlayFinishLevel() { }
    public static void UnmuteMainMusic() { }
}
