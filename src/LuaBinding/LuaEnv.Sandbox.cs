/*
 * Replaces Lua's loading and file functions with wrappers written in Lua, run once as setup
 * chunks. The text-only chunk applies to each environment; the confining one is skipped when the
 * full libraries are asked for. Its wrappers hold the library functions as locals and first ask
 * AllowTarget, which passes path and access kind to FolderAccess and answers nil or a reason.
 */
using LuaBinding.Interop;
using LuaBinding.Native;
using LuaBinding.Sandbox;

namespace LuaBinding;

// The scripts' environment: chunks are text only; unless the full libraries are asked for, modules come from the
// added searchers only, no process, shell or native code, and files only inside the allowed folders.
public sealed partial class LuaEnv
{
    /// <summary>
    /// The caller's mode is dropped and 't' passed instead. Counting the extra arguments tells an
    /// explicit nil environment from an absent one: load(s, n, 't', nil) gives the chunk a nil
    /// _ENV, load(s, n) the globals.
    /// </summary>
    private const string TextOnly = """
        local load, loadfile, select = load, loadfile, select
        -- a binary chunk is trusted blindly by Lua; a corrupted one brings the process down
        _G.load = function(chunk, name, mode, ...)
          if select('#', ...) > 0 then return load(chunk, name, 't', (...)) end
          return load(chunk, name, 't')
        end
        _G.loadfile = function(path, mode, ...)
          if select('#', ...) > 0 then return loadfile(path, 't', (...)) end
          return loadfile(path, 't')
        end
        """;

    /// <summary>
    /// Clearing searchers from the end down to 2 leaves only the preload one, which AddSearcher
    /// relies on when it inserts at 2. A nil path or open file handle skips the check, so
    /// io.input() still returns the current file. Mode 'r+' counts as writing, 'rb' or none as
    /// reading.
    /// </summary>
    private const string Confine = """
        local allow = ...
        local type, select, find = type, select, string.find
        local package, io, os = package, io, os
        local searchers = package.searchers
        for i = #searchers, 2, -1 do searchers[i] = nil end
        package.path, package.cpath, package.loadlib, package.searchpath = '', nil, nil, nil
        os.execute, os.exit, os.getenv, os.tmpname, io.popen, io.tmpfile = nil, nil, nil, nil, nil, nil

        local function denied(path, write)
          if type(path) ~= 'string' then return nil end
          return allow(path, write)
        end
        local function writes(mode) return type(mode) == 'string' and find(mode, '[wa+]') ~= nil end
        local open, lines, input, output, remove, rename = io.open, io.lines, io.input, io.output, os.remove, os.rename
        local loadfile = loadfile
        io.open = function(path, mode)
          local why = denied(path, writes(mode))
          if why then return nil, why, 13 end
          return open(path, mode)
        end
        io.lines = function(path, ...)
          local why = denied(path, false)
          if why then error(why, 2) end
          return lines(path, ...)
        end
        io.input = function(file)
          local why = denied(file, false)
          if why then error(why, 2) end
          return input(file)
        end
        io.output = function(file)
          local why = denied(file, true)
          if why then error(why, 2) end
          return output(file)
        end
        os.remove = function(path)
          local why = denied(path, true)
          if why then return nil, why, 13 end
          return remove(path)
        end
        os.rename = function(from, to)
          local why = denied(from, true) or denied(to, true)
          if why then return nil, why, 13 end
          return rename(from, to)
        end
        _G.loadfile = function(path, ...)
          if path == nil then return nil, 'loadfile: a file name expected' end
          local why = denied(path, false)
          if why then return nil, why end
          return loadfile(path, ...)
        end
        _G.dofile = function(path)
          local f, why = _G.loadfile(path)
          if not f then error(why, 2) end
          return f()
        end
        """;

    private void InstallEnvironment(LuaEnvOptions options)
    {
        IntPtr L = MainState;
        // Must run first: Confine captures the global loadfile, so its own wrapper ends in the
        // text-only one.
        RunSetup(L, TextOnly, 0);
        if (options.FullLibraries) return;
        // Stays on the stack as the one argument RunSetup hands to the chunk.
        PushCallable(L, new AllowTarget(this, new FolderAccess(options.ReadOnlyFolders, options.WritableFolders)));
        RunSetup(L, Confine, 1);
    }

    /// <summary>Runs a setup chunk with the <paramref name="nargs"/> values on top of the stack as its arguments.</summary>
    private void RunSetup(IntPtr L, string chunk, int nargs)
    {
        LoadChunk(L, chunk, "binding");
        // A protected call wants the function below its arguments: with one argument, [allow,
        // chunk] becomes [chunk, allow].
        if (nargs > 0) LuaApi.lua_rotate(L, -nargs - 1, 1);
        // No handler is given, so a failing chunk throws without a traceback.
        CallProtected(L, nargs, 0, 0);
    }

    /// <summary>allow(path, write) → nil when allowed, else the reason.</summary>
    private sealed class AllowTarget(LuaEnv env, FolderAccess access) : CallTarget(env)
    {
        public override string Name => "io";

        public override int Invoke(IntPtr L)
        {
            var path = LuaStrings.Read(L, 1) ?? throw new LuaCallException("a file name expected");
            // A missing or nil second argument reads as false, a check for reading.
            var why = access.Check(path, LuaApi.lua_toboolean(L, 2) != 0);
            if (why is null) LuaApi.lua_pushnil(L);
            else LuaStrings.Push(L, why);
            return 1;
        }
    }
}
