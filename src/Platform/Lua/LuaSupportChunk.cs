/*
 * Supplies the Lua text that LuaVM's constructor compiles and calls once with the failure marker,
 * keeping the five returned functions as registry references. PushFunction passes its C closures
 * through wrap, or through a similar maker generated for a fixed count of results, so a returned
 * failure becomes a Lua error. ProtectedCall uses handler, and PushDotted uses lookup. The first
 * non-null FileLoader runs install, which returns the dofile that DoFile then calls. TryOpenModule
 * goes through open.
 */
namespace Zantor.Platform.Lua;

/// <summary>
/// The Lua side of the binding layer, run once per VM. It returns the pieces the C# side keeps:
/// the failure-raising wrapper of C# functions, the message handler of protected calls, the
/// dotted-name lookup, and the installer of the script file loader.
/// </summary>
internal static class LuaSupportChunk
{
    /// <summary>
    /// The leading "=" makes Lua show the rest as it stands in messages and tracebacks, not as
    /// quoted source text.
    /// </summary>
    public const string ChunkName = "=[binding]";

    /// <summary>
    /// The constructor takes the results from the top of the stack down, open first and wrap last,
    /// so the final return must keep its order. Library functions such as error are copied to
    /// locals, so a script that later replaces the global does not change what check does. The
    /// symbol built in open drops a prefix up to the first hyphen and turns dots into underscores:
    /// "a-b.c" gives luaopen_b_c.
    /// </summary>
    public const string Source = """
local FAIL = ...
local error, type, tostring, select = error, type, tostring, select
local traceback, gmatch, gsub, load = debug.traceback, string.gmatch, string.gsub, load
local G = _G

-- A C# function never raises under its own frame: it returns FAIL and a message, raised here.
local function check(...)
  local first = ...
  if first == FAIL then error((select(2, ...)), 2) end
  return ...
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

local function handler(m)
  if type(m) ~= "string" then m = tostring(m) end
  return traceback(m, 2)
end

-- Each part a field of the value before it; a miss (or an index that raises) gives nil.
local function lookup(name)
  local v = G
  for part in gmatch(name, "[^.]+") do
    local tv = type(v)
    if tv ~= "table" and tv ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

-- Script files come only through the loader: require, dofile and loadfile alike.
local function install(read)
  local function loadfile(name, mode, env)
    local src, where = read(name)
    if not src then return nil, "cannot open " .. tostring(name) end
    return load(src, "@" .. where, "t", env or G)
  end
  local function dofile(name)
    local f, err = loadfile(name)
    if not f then error(err, 2) end
    return f()
  end
  G.loadfile = loadfile
  G.dofile = dofile
  -- 5.1 names the searchers "loaders".
  package.loaders[2] = function(modname)
    local path = gsub(modname, "%.", "/")
    local src, where = read(path)
    if not src then return "\n\tno file '" .. path .. "' through the script loader" end
    local f, err = load(src, "@" .. where, "t", G)
    if not f then
      error("error loading module '" .. modname .. "' from file '" .. where .. "':\n\t" .. err, 3)
    end
    return f, where
  end
  return dofile
end

-- Opens a module from package.preload or as a C module on package.cpath, never from script files.
local function open(name)
  local loaded = package.loaded[name]
  if loaded ~= nil then return loaded end
  local loader = package.preload[name]
  local where = ":preload:"
  if loader == nil then
    local path, err = package.searchpath(name, package.cpath)
    if not path then error("module '" .. name .. "' not found:" .. err, 0) end
    local symbol = "luaopen_" .. gsub(gsub(name, "^[^-]*%-", ""), "%.", "_")
    local f, lerr = package.loadlib(path, symbol)
    if not f then error("module '" .. name .. "' cannot be opened from " .. path .. ": " .. lerr, 0) end
    loader, where = f, path
  end
  local m = loader(name, where)
  if m == nil then m = package.loaded[name] end
  if m == nil then m = true end
  package.loaded[name] = m
  return m
end

return wrap, handler, lookup, install, open
""";
}
