namespace VTGameplay;

/// <summary>The experience level table; its length is the number of levels.</summary>
public sealed class ExpData
{
    [Serializable]
    public struct LevelData
    {
#pragma warning disable IDE1006 // Asset field names are part of the stored level tables.
        /// <summary>Experience that completes this level: a running total, or the level's own amount.</summary>
        public int nextLevelXP;
        public int reward;
#pragma warning restore IDE1006

        public LevelData(int nextLevelXP, int reward)
        {
            this.nextLevelXP = nextLevelXP;
            this.reward = reward;
        }
    }

#pragma warning disable IDE1006
    public LevelData[] levelData = [];
#pragma warning restore IDE1006
}
