using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Raylib;

/// <summary>
/// One compiled form of the lit shader with its uniform locations and the material that draws with
/// it. The switches a material changes (lit or not, emission) are sent only when they change.
/// </summary>
internal sealed unsafe class LitProgram
{
    private readonly int m_locSun;
    private readonly int m_locSunColor;
    private readonly int m_locSky;
    private readonly int m_locGround;
    private readonly int m_locEmission;
    private readonly int m_locLit;
    private readonly int m_locView;
    private readonly int m_locFog;
    private readonly int m_locFogRange;
    private float m_lastLit = -1f;
    private Vector3 m_lastEmission = new(-1f);

    public LitProgram(string vertex, string fragment)
    {
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        m_locSun = Rl.GetShaderLocation(Shader, "sunDirection");
        m_locSunColor = Rl.GetShaderLocation(Shader, "sunColor");
        m_locSky = Rl.GetShaderLocation(Shader, "skyColor");
        m_locGround = Rl.GetShaderLocation(Shader, "groundColor");
        m_locEmission = Rl.GetShaderLocation(Shader, "emission");
        m_locLit = Rl.GetShaderLocation(Shader, "lit");
        m_locView = Rl.GetShaderLocation(Shader, "viewPosition");
        m_locFog = Rl.GetShaderLocation(Shader, "fogColor");
        m_locFogRange = Rl.GetShaderLocation(Shader, "fogRange");
        RlMaterial material = Rl.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    public RlMaterial Material { get; }

    /// <summary>Light, fog and eye of a camera's frame, all in raylib's space; forgets the switches sent before.</summary>
    public void SetLighting(Vector3 sun, Vector3 sunColor, Vector3 sky, Vector3 ground, Vector3 eye, Vector4 fog, Vector2 fogRange)
    {
        Rl.SetShaderValue(Shader, m_locSun, sun, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, m_locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, m_locSky, sky, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, m_locGround, ground, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, m_locView, eye, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, m_locFog, fog, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(Shader, m_locFogRange, fogRange, ShaderUniformDataType.Vec2);
        m_lastLit = -1f;
        m_lastEmission = new Vector3(-1f);
    }

    /// <summary>Whether the surface is lit and what it gives off, sent only when different from the last.</summary>
    public void SetSwitches(bool lit, Vector3 emission)
    {
        float value = lit ? 1f : 0f;
        if (value != m_lastLit)
        {
            Rl.SetShaderValue(Shader, m_locLit, value, ShaderUniformDataType.Float);
            m_lastLit = value;
        }
        if (emission != m_lastEmission)
        {
            Rl.SetShaderValue(Shader, m_locEmission, emission, ShaderUniformDataType.Vec3);
            m_lastEmission = emission;
        }
    }

    /// <summary>Frees the shader and the material's map array (the textures it points at are not its own).</summary>
    public void Unload()
    {
        Rl.UnloadShader(Shader);
        Rl.MemFree(Material.Maps);
    }
}
