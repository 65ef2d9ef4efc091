namespace Engine.Rendering.Shaders;

/// <summary>
/// The shaders every build has. What any shader gets: attributes <c>vertexPosition</c> (vec3), <c>vertexTexCoord</c>
/// (vec2), <c>vertexColor</c> (vec4), and for lit meshes <c>vertexNormal</c>; uniforms <c>targetSize</c> (vec2, pixels of
/// the target, 2D), <c>mvp</c> and <c>model</c> (mat4, 3D), <c>uvFlipY</c> (float, 1 when texture rows are stored top
/// first), <c>texture0</c> (the draw's texture), <c>lightDirection</c>, <c>lightColor</c>, <c>ambientColor</c> (vec3, lit),
/// and each material property by its name (colours and vectors as vec4, floats, textures as samplers).
/// </summary>
public static class BuiltInShaders
{
    public const string UIName = "UI/Default";
    public const string LitName = "Lit/Default";

    public static Shader UI { get; } = new(UIName, """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 targetSize;
        uniform float uvFlipY;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, uvFlipY > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy / targetSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * _Color; }
        """);

    public static Shader Lit { get; } = new(LitName, """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 model;
        uniform float uvFlipY;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, uvFlipY > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -normalize(lightDirection)), 0.0);
            vec4 albedo = texture(texture0, fragTexCoord) * _Color;
            finalColor = vec4(albedo.rgb * (ambientColor + lightColor * diffuse), albedo.a);
        }
        """);

    public static Shader? Find(string name) => name switch
    {
        UIName => UI,
        LitName => Lit,
        _ => null,
    };
}
