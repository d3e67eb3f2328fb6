using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// The one shader the game is drawn with, so that sprites, tiles, meshes, particles and texts share a single
/// blend and shader state and raylib never has to flush its batch between them:
/// - tints arrive halved in the vertex colour (byte 128 is 1.0), so colours up to 2 brighten instead of clamping;
/// - a texture coordinate moved right by 2 marks a white flash: only the texture's shape is kept, in white.
/// Textures and tints are premultiplied by alpha. Vertices carry a two-float position, as the vertex batch writes them.
/// </summary>
public static class SpriteShader
{
    /// <summary>The vertex colour byte that stands for 1.0.</summary>
    public const float One = 128f;

    /// <summary>Added to u to ask for the white flash.</summary>
    public const float FlashOffset = 2f;

    private const string Body = """
        vec2 uv = fragTexCoord;
        float flash = step(1.5, uv.x);
        uv.x -= 2.0 * flash;
        vec4 texel = TEXTURE(texture0, uv);
        vec4 tint = fragColor * (255.0 / 128.0) * colDiffuse;
        OUT = mix(texel * tint, vec4(texel.a * tint.a), flash);
        """;

    // Positions come as two floats (target pixels); the depth is one inside the clip volume of raylib's 2D projection.
    private const string VertexBody = """
        fragTexCoord = vertexTexCoord;
        fragColor = vertexColor;
        gl_Position = mvp * vec4(vertexPosition, -0.5, 1.0);
        """;

    private static string Vertex330 => """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        """ + "\n" + VertexBody + "\n}\n";

    private static string Vertex1xx(string version) => """
        #version VERSION
        attribute vec2 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec4 vertexColor;
        uniform mat4 mvp;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        void main()
        {
        """.Replace("VERSION", version) + "\n" + VertexBody + "\n}\n";

    private static string Glsl330 => """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
        """ + "\n" + Body.Replace("TEXTURE", "texture").Replace("OUT", "finalColor") + "\n}\n";

    private static string Glsl100 => """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
        """ + "\n" + Body.Replace("TEXTURE", "texture2D").Replace("OUT", "gl_FragColor") + "\n}\n";

    private static string Glsl120 => """
        #version 120
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
        """ + "\n" + Body.Replace("TEXTURE", "texture2D").Replace("OUT", "gl_FragColor") + "\n}\n";

    /// <summary>Compiles the shader for the context's GL version; null when it does not compile.</summary>
    public static unsafe Shader? Load()
    {
        (string vertex, string fragment) = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGlEs20 => (Vertex1xx("100"), Glsl100),
            GlVersion.OpenGl21 or GlVersion.OpenGl11 => (Vertex1xx("120"), Glsl120),
            _ => (Vertex330, Glsl330),
        };
        byte[] vs = System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
        byte[] fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        Shader shader;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // A failed compile hands back raylib's default shader.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return shader;
    }
}
