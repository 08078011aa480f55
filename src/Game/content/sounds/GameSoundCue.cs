/// <summary>The moments of play that have a sound of their own.</summary>
public enum GameSoundCue
{
    LEAP = 0,
    LAND = 1,
    KNOCK_OVER = 2,
    CANNON_SHOT = 3,
    DELIVERY = 4,
    LEVEL_COMPLETE = 5,
}
