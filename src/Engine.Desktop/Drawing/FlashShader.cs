using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// The white flash material: every pixel white, keeping the texture's alpha times the tint's.
/// A fragment shader on raylib's default vertex stage; it runs on software GL (llvmpipe) too.
/// </summary>
sealed class FlashShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float alpha = texture(texture0, fragTexCoord).a * fragColor.a * colDiffuse.a;
            finalColor = vec4(1.0, 1.0, 1.0, alpha);
        }
        """;

    public FlashShader(Log log)
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) log.Error("the white flash shader did not compile; flashing sprites are drawn plain");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
