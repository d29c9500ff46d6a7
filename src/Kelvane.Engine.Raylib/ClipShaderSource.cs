namespace Kelvane.Engine.Raylib;

/// <summary>
/// GLSL of the clip shader. The clip coordinate rides in the batch's normal attribute as (x, y, 1): the batch
/// normalises normals, so the vertex stage divides by z to get x and y back before they are interpolated.
/// </summary>
internal static class ClipShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragClip;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragClip = vertexNormal.xy / vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragClip;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragClip.x < 0.0 || fragClip.y < 0.0 || fragClip.x >= 1.0 || fragClip.y >= 1.0) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
