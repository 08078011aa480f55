namespace Platform.Physics;

/// <summary>
/// The named physics layers (0 to 31). Objects carry a layer index in <see cref="SceneObject.Layer"/>;
/// which layers collide is kept per world (<see cref="PhysicsWorld.IgnoreLayerCollision"/>).
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Number of layers; layer indices run from 0 to 31.</summary>
    public const int COUNT = 32;
    /// <summary>"Default": where objects start.</summary>
    public const int DEFAULT = 0;
    /// <summary>"TransparentFX": named for content that expects it; nothing treats it specially.</summary>
    public const int TRANSPARENT_FX = 1;
    /// <summary>"IgnoreRaycast": named for content that expects it; queries filter by mask, not by this layer.</summary>
    public const int IGNORE_RAYCAST = 2;
    /// <summary>"Water": named for content that expects it.</summary>
    public const int WATER = 3;
    /// <summary>"UI": canvases and their elements.</summary>
    public const int UI = 4;
    /// <summary>Things that knock the medics over: balls and moving obstacles.</summary>
    public const int HAZARD = 5;
    /// <summary>The stretcher, which pickups leap onto.</summary>
    public const int STRETCHER = 6;
    /// <summary>"ResetLayer": the reset volumes that pickups are tested against by layer.</summary>
    public const int RESET_LAYER = 7;
    /// <summary>The medics' bodies.</summary>
    public const int MEDIC = 8;
    /// <summary>Pickups waiting to be collected.</summary>
    public const int PICKUP = 9;
    /// <summary>Ragdoll parts.</summary>
    public const int RAGDOLL = 10;
    /// <summary>The ground and the walls.</summary>
    public const int GROUND = 11;
    /// <summary>"Carried": parts of pickups riding on the stretcher (the game lets them meet hazards only).</summary>
    public const int CARRIED = 12;

    private static readonly string[] s_names = CreateNames();

    /// <summary>The index of the layer with this name, or -1 when there is none.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < COUNT; i++)
        {
            if (s_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < COUNT ? s_names[layer] : "";

    /// <summary>A bit mask with the bits of the named layers set; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    private static string[] CreateNames()
    {
        var names = new string[COUNT];
        Array.Fill(names, "");
        names[DEFAULT] = "Default";
        names[TRANSPARENT_FX] = "TransparentFX";
        names[IGNORE_RAYCAST] = "IgnoreRaycast";
        names[WATER] = "Water";
        names[UI] = "UI";
        names[HAZARD] = "Hazard";
        names[STRETCHER] = "Stretcher";
        names[RESET_LAYER] = "ResetLayer";
        names[MEDIC] = "Medic";
        names[PICKUP] = "Pickup";
        names[RAGDOLL] = "Ragdoll";
        names[GROUND] = "Ground";
        names[CARRIED] = "Carried";
        return names;
    }
}
