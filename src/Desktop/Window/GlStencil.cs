/*
 * Binds straight to the system's OpenGL library, so a setting made here stays in the current
 * context until another call changes it, and raylib's queued 2D draws meet the state in force when
 * their batch is flushed, not when they were issued.
 */
using System.Runtime.InteropServices;

namespace SkyCrowd.Desktop;

/// <summary>The few OpenGL calls of the stencil test that raylib does not wrap, on the context raylib made current.</summary>
internal static class GlStencil
{
    private const string Library = "libGL.so.1";

    public const int StencilTest = 0x0B90;
    public const int StencilBufferBit = 0x0400;
    public const int Always = 0x0207;
    public const int Equal = 0x0202;
    public const int NotEqual = 0x0205;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;

    [DllImport(Library, EntryPoint = "glEnable")]
    public static extern void Enable(int capability);

    [DllImport(Library, EntryPoint = "glDisable")]
    public static extern void Disable(int capability);

    [DllImport(Library, EntryPoint = "glStencilFunc")]
    public static extern void Func(int function, int reference, uint mask);

    /// <summary>
    /// Replace writes the reference last given to Func, limited to the bits WriteMask lets through.
    /// </summary>
    [DllImport(Library, EntryPoint = "glStencilOp")]
    public static extern void Op(int stencilFail, int depthFail, int depthPass);

    [DllImport(Library, EntryPoint = "glStencilMask")]
    public static extern void WriteMask(uint mask);

    [DllImport(Library, EntryPoint = "glClearStencil")]
    public static extern void ClearValue(int value);

    /// <summary>
    /// Clearing the stencil obeys WriteMask too: under a mask of 0 the old values stay.
    /// </summary>
    [DllImport(Library, EntryPoint = "glClear")]
    public static extern void Clear(int bits);

    /// <summary>
    /// Bytes match OpenGL's one-byte booleans; a C# bool would be marshalled as four bytes by
    /// default.
    /// </summary>
    [DllImport(Library, EntryPoint = "glColorMask")]
    public static extern void ColorMask(byte red, byte green, byte blue, byte alpha);
}
