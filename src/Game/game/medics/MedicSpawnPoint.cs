using Platform;

/// <summary>The level's marker where the medics are created; its own transform gives the pose.</summary>
public sealed class MedicSpawnPoint : Behaviour
{
    protected override void OnCreate()
    {
        GameManager.Instance?.SetMedicSpawnPoint(Transform);
    }
}
