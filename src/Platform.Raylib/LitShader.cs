namespace Platform.Raylib;

/// <summary>
/// The shader of lit surfaces: sun, sky-to-ground ambient, a soft wrap and rim for a bright cartoon
/// look, optional fog. Light and fog are worked out per vertex and blended across each triangle:
/// under software GL the picture's cost is mostly per pixel, and the surfaces are flat faces,
/// finely cut round bodies, or static geometry cut into cells small enough to look the same.
/// </summary>
internal static class LitShader
{
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 emission;
        uniform float lit;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragAdd;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragLight = vec3(1.0);
            fragAdd = emission;
            if (lit > 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                // Wrapped diffuse keeps the shadow side soft instead of black.
                float wrap = clamp(dot(n, -sunDirection) * 0.6 + 0.4, 0.0, 1.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(viewPosition - position);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
                fragLight = ambient + sunColor * wrap;
                fragAdd += vec3(rim);
            }
            fragFog = 0.0;
            if (fogColor.a > 0.5)
            {
                float d = length(viewPosition - position);
                fragFog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragAdd;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 colour = mix(base.rgb * fragLight + fragAdd, fogColor.rgb, fragFog);
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>The fragment stage for untextured surfaces: the same colour as <see cref="FRAGMENT"/> over plain white, without the texture read.</summary>
    public const string FRAGMENT_PLAIN = """
        #version 330
        in vec3 fragLight;
        in vec3 fragAdd;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 colour = mix(colDiffuse.rgb * fragLight + fragAdd, fogColor.rgb, fragFog);
            finalColor = vec4(colour, colDiffuse.a);
        }
        """;
}
