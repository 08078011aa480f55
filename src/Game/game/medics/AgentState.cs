/// <summary>What a medic is doing: running, lying after a hazard hit, or out of the game.</summary>
public enum AgentState
{
    ACTIVE = 0,
    FALLEN_OVER = 1,
    DEAD = 2,
}
