using Raylib_cs;

namespace ThirtyOne.Desktop;

/// <summary>The shader that keeps a card's big letters crisp; loaded once, unloaded with the art.</summary>
internal sealed class InkShader : IDisposable
{
    // Font atlases are small next to a card's big letters: re-threshold the upscaled coverage so edges stay crisp.
    private const string InkFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float edge;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a;
            float k = smoothstep(threshold - edge, threshold + edge, a);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * k);
        }
        """;

    private Shader _shader;
    private bool _loaded;
    private int _edgeLoc = -1, _thresholdLoc = -1;

    public unsafe void Load()
    {
        if (_loaded)
            return;
        byte[] code = System.Text.Encoding.UTF8.GetBytes(InkFragmentShader + "\0");
        Shader shader;
        fixed (byte* fs = code)
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        // A failed compile hands back the default shader; then text is drawn as is.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return;
        _shader = shader;
        _loaded = true;
        _edgeLoc = Raylib.GetShaderLocation(shader, "edge");
        _thresholdLoc = Raylib.GetShaderLocation(shader, "threshold");
    }

    /// <summary>Draws what follows through the shader, with a coverage ramp of <paramref name="edge"/>;
    /// false (and nothing changed) when it did not load.</summary>
    public bool Begin(float edge)
    {
        if (!_loaded)
            return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _edgeLoc, edge, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _thresholdLoc, 0.45f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        return true;
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_loaded)
            Raylib.UnloadShader(_shader);
        _loaded = false;
        _shader = default;
    }
}
