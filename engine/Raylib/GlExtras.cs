using System.Runtime.InteropServices;
using System.Text;

namespace Quarn.Engine.Raylib;

/// <summary>
/// The few GL entry points that raylib's own layer does not offer (compiler logs, 2 x 2 and 3 x 3 matrix
/// uniforms), taken from the function table raylib loaded for its context.
/// </summary>
internal static unsafe class GlExtras
{
    private const int CompileStatus = 0x8B81;
    private const int LinkStatus = 0x8B82;
    private const int VertexShader = 0x8B31;
    private const int FragmentShader = 0x8B30;

    private static nint s_library;

    private static nint Function(string name)
    {
        nint slot = Slot(name);
        return slot == 0 ? 0 : *(nint*)slot;
    }

    /// <summary>
    /// Where raylib keeps a GL function's pointer (an exported variable named after it), or 0. Only the place is
    /// kept: the pointer in it belongs to the current context, and closing a window may unload the GL library, so a
    /// pointer remembered from an earlier window would call into freed code.
    /// </summary>
    internal static nint Slot(string name)
    {
        if (s_library == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out s_library))
        {
            return 0;
        }
        return NativeLibrary.TryGetExport(s_library, "glad_" + name, out nint slot) ? slot : 0;
    }

    private static nint s_bufferDataSlot = -1;

    /// <summary>
    /// Gives the bound buffer new storage with these contents (orphaning the old, so the device need not wait for
    /// draws still reading it); false when the entry point is missing.
    /// </summary>
    public static bool BufferData(int target, int bytes, void* data)
    {
        if (s_bufferDataSlot == -1)
        {
            s_bufferDataSlot = Slot("glBufferData");
        }
        // Read at every call: the context loaded it, and a later window's context may have moved it.
        nint f = s_bufferDataSlot == 0 ? 0 : *(nint*)s_bufferDataSlot;
        if (f == 0)
        {
            return false;
        }
        const int StreamDraw = 0x88E0;
        ((delegate* unmanaged<int, nint, void*, int, void>)f)(target, bytes, data, StreamDraw);
        return true;
    }

    /// <summary>Sets a mat2 or mat3 uniform of the current program from column-major floats.</summary>
    public static bool UniformMatrix(int size, int location, float* columnMajor)
    {
        nint f = Function(size == 2 ? "glUniformMatrix2fv" : "glUniformMatrix3fv");
        if (f == 0)
        {
            return false;
        }
        ((delegate* unmanaged<int, int, byte, float*, void>)f)(location, 1, 0, columnMajor);
        return true;
    }

    /// <summary>What the GLSL compiler and linker say about a program, or null when the entry points are missing.</summary>
    public static string? ProgramLog(string vertex, string fragment)
    {
        nint create = Function("glCreateShader"), source = Function("glShaderSource"), compile = Function("glCompileShader"),
            getiv = Function("glGetShaderiv"), infoLog = Function("glGetShaderInfoLog"), delete = Function("glDeleteShader"),
            createProgram = Function("glCreateProgram"), attach = Function("glAttachShader"), link = Function("glLinkProgram"),
            programiv = Function("glGetProgramiv"), programLog = Function("glGetProgramInfoLog"), deleteProgram = Function("glDeleteProgram");
        if (create == 0 || source == 0 || compile == 0 || getiv == 0 || infoLog == 0 || delete == 0 || createProgram == 0 ||
            attach == 0 || link == 0 || programiv == 0 || programLog == 0 || deleteProgram == 0)
        {
            return null;
        }
        var text = new StringBuilder();
        uint Stage(int type, string code, string what)
        {
            uint id = ((delegate* unmanaged<int, uint>)create)(type);
            byte[] bytes = Encoding.UTF8.GetBytes(code + "\0");
            fixed (byte* p = bytes)
            {
                byte* ptr = p;
                ((delegate* unmanaged<uint, int, byte**, int*, void>)source)(id, 1, &ptr, null);
            }
            ((delegate* unmanaged<uint, void>)compile)(id);
            int ok;
            ((delegate* unmanaged<uint, int, int*, void>)getiv)(id, CompileStatus, &ok);
            if (ok == 0)
            {
                text.Append(what).Append(" stage: ").Append(Read(infoLog, id)).Append('\n');
            }
            return id;
        }
        uint vs = Stage(VertexShader, vertex, "vertex");
        uint fs = Stage(FragmentShader, fragment, "fragment");
        if (text.Length == 0)
        {
            uint program = ((delegate* unmanaged<uint>)createProgram)();
            ((delegate* unmanaged<uint, uint, void>)attach)(program, vs);
            ((delegate* unmanaged<uint, uint, void>)attach)(program, fs);
            ((delegate* unmanaged<uint, void>)link)(program);
            int linked;
            ((delegate* unmanaged<uint, int, int*, void>)programiv)(program, LinkStatus, &linked);
            if (linked == 0)
            {
                text.Append("link: ").Append(Read(programLog, program)).Append('\n');
            }
            ((delegate* unmanaged<uint, void>)deleteProgram)(program);
        }
        ((delegate* unmanaged<uint, void>)delete)(vs);
        ((delegate* unmanaged<uint, void>)delete)(fs);
        return text.ToString().Trim();
    }

    private static string Read(nint log, uint id)
    {
        const int Size = 8192;
        byte* buffer = stackalloc byte[Size];
        int length = 0;
        ((delegate* unmanaged<uint, int, int*, byte*, void>)log)(id, Size, &length, buffer);
        return Encoding.UTF8.GetString(buffer, Math.Clamp(length, 0, Size)).Trim();
    }
}
