/*
 * Loads material shaders from a temporary content folder holding one good, one broken and one
 * absent source, and checks that the good one alone is usable. FakeCompiler stands in for the
 * graphics driver: it hands out ids, reports uniform locations and records what is unloaded, so no
 * window is needed.
 */
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Raylib_cs;

namespace Halvorin.Tests.Desktop;

public class MaterialShadersTests
{
    /// <summary>Takes any source with a main function; the window test below compiles the real ones.</summary>
    private sealed class FakeCompiler : IShaderCompiler
    {
        /// <summary>
        /// Starts above 0, because id 0 marks a failed compile in Compile and IsValid.
        /// </summary>
        private uint next = 10;
        public List<uint> Unloaded { get; } = new();

        public Shader Compile(string fragmentSource) => new() { Id = fragmentSource.Contains("void main") ? next++ : 0 };
        public bool IsValid(Shader shader) => shader.Id != 0;
        public int Locate(Shader shader, string uniform) => uniform == "pass" ? -1 : 3;
        public void Unload(Shader shader) => Unloaded.Add(shader.Id);
    }

    [Fact]
    public void AMissingOrBrokenShaderIsLeftOutWithOneLineAndTheOthersLoad()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("Shaders"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Shaders", "WeaponShine.glsl"), content.File("Shaders/WeaponShine.glsl"));
        File.WriteAllText(content.File("Shaders/WeaponGold.glsl"), "#version 330\nnot a shader at all");
        // MaterialShaders receives nothing but the compiler, so the folder reaches it through the
        // world created here, which must exist before LoadAll.
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(content.Path) });
        using var log = new LogCapture();
        var compiler = new FakeCompiler();
        {
            var shaders = new MaterialShaders(compiler);
            shaders.LoadAll();
            var shine = shaders.Find("shine");
            Assert.NotNull(shine);
            // The fake answers -1 for "pass" and 3 for other uniforms, so a uniform the shader
            // lacks must be kept as -1 without rejecting the shader.
            Assert.Equal((3, 3, 3, -1), (shine.TimeLocation, shine.IntensityLocation, shine.GlowColorLocation, shine.PassLocation));
            Assert.Null(shaders.Find("gold"));
            Assert.Null(shaders.Find("electric"));
            Assert.Single(log.Lines, l => l.Contains("Shaders/WeaponGold") && l.Contains("did not compile"));
            Assert.Single(log.Lines, l => l.Contains("Shaders/WeaponElectric") && l.Contains("missing"));
            Assert.Equal(2, log.Lines.Count);
            shaders.Dispose();
            // The broken shader, with id 0, must not be passed to Unload.
            Assert.Equal(new[] { shine.Shader.Id }, compiler.Unloaded);
        }
    }
}
