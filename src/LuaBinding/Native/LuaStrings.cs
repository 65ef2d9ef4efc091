using System.Text;

namespace LuaBinding.Native;

/// <summary>UTF-8 text across the API without intermediate allocations for short strings.</summary>
internal static unsafe class LuaStrings
{
    private const int StackLimit = 512;

    public static void Push(IntPtr L, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= StackLimit)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            LuaApi.lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* b = bytes) LuaApi.lua_pushlstring(L, b, (nuint)bytes.Length);
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* b = bytes) LuaApi.lua_pushlstring(L, b, (nuint)bytes.Length);
    }

    /// <summary>The string at <paramref name="idx"/> (numbers are converted the way Lua prints them); null for other kinds.</summary>
    public static string? Read(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t != LuaApi.TString && t != LuaApi.TNumber) return null;
        nuint len;
        var p = (byte*)LuaApi.lua_tolstring(L, idx, &len);
        return p is null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    public static byte[]? ReadBytes(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TString) return null;
        nuint len;
        var p = (byte*)LuaApi.lua_tolstring(L, idx, &len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>A NUL-terminated UTF-8 copy for API calls that take C strings.</summary>
    public static byte[] CString(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
