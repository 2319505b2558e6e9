using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Rendering;

/// <summary>rlgl entry points the Raylib-cs package does not bind, from the raylib library it ships.</summary>
internal static partial class RlglNative
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArray")]
    public static partial void DrawVertexArray(int offset, int count);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexArray")]
    public static partial void UnloadVertexArray(uint vaoId);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexBuffer")]
    public static partial void UnloadVertexBuffer(uint vboId);
}
