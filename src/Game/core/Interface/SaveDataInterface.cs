using Platform;
using VTCore.SaveData;

namespace VTCore.Interface;

/// <summary>Scene component that hands the project's own buckets to the save store; the base adds none.</summary>
public class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    public virtual void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        _ = bucketsToAdd;
    }
}
