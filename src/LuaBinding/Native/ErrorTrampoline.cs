using System.Runtime.InteropServices;

namespace LuaBinding.Native;

/// <summary>
/// A few bytes of native code that stand between Lua and the managed dispatcher:
/// <c>int t(L) { int n = dispatch(L); return n &lt; 0 ? lua_error(L) : n; }</c>.
/// The error is raised after the managed frame has returned, so the longjmp of lua_error crosses native
/// frames only. Built for x64 System V (Linux); elsewhere, or where executable memory is refused,
/// <see cref="TryCreate"/> returns zero and the binding raises errors from a Lua-side wrapper instead.
/// </summary>
internal static class ErrorTrampoline
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20;

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern IntPtr Mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "mprotect")]
    private static extern int Mprotect(IntPtr addr, nuint length, int prot);

    public static IntPtr TryCreate(IntPtr dispatch, IntPtr luaError)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return IntPtr.Zero;
        try
        {
            var code = Assemble(dispatch, luaError);
            IntPtr mem = Mmap(IntPtr.Zero, 4096, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (mem == IntPtr.Zero || mem == new IntPtr(-1)) return IntPtr.Zero;
            Marshal.Copy(code, 0, mem, code.Length);
            return Mprotect(mem, 4096, ProtRead | ProtExec) == 0 ? mem : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    private static byte[] Assemble(IntPtr dispatch, IntPtr luaError)
    {
        var c = new List<byte>(48);
        c.Add(0x53);                                 // push rbx        (also aligns the stack for the call)
        c.AddRange([0x48, 0x89, 0xFB]);              // mov rbx, rdi    (keep L)
        c.AddRange([0x48, 0xB8]);                    // mov rax, dispatch
        c.AddRange(BitConverter.GetBytes(dispatch.ToInt64()));
        c.AddRange([0xFF, 0xD0]);                    // call rax
        c.AddRange([0x85, 0xC0]);                    // test eax, eax
        c.AddRange([0x78, 0x02]);                    // js raise
        c.Add(0x5B);                                 // pop rbx
        c.Add(0xC3);                                 // ret
        c.AddRange([0x48, 0x89, 0xDF]);              // raise: mov rdi, rbx
        c.Add(0x5B);                                 // pop rbx
        c.AddRange([0x48, 0xB8]);                    // mov rax, lua_error
        c.AddRange(BitConverter.GetBytes(luaError.ToInt64()));
        c.AddRange([0xFF, 0xE0]);                    // jmp rax         (tail call: the message is on top)
        return c.ToArray();
    }
}
