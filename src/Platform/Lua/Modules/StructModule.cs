namespace Zantor.Platform.Lua.Modules;

/// <summary>
/// The scripts' byte-packing module "struct": pack, unpack and size with the classic format letters,
/// translated to Lua 5.4's string.pack where the two agree. Integer items take any number,
/// truncated toward zero and wrapped to the item's size, as the classic module did.
/// </summary>
public static class StructModule
{
    public const string Name = "struct";

    public static void Preload(LuaVM vm) => vm.PreloadSource(Name, Source);

    private const string Source = """
local spack, sunpack, spacksize = string.pack, string.unpack, string.packsize
local tointeger, mtype, floor, ceil = math.tointeger, math.type, math.floor, math.ceil
local tonumber, tostring, error, type, select = tonumber, tostring, error, type, select
local sub, find, rep, concat = string.sub, string.find, string.rep, table.concat
local tpack, tunpack = table.pack, table.unpack

-- A format becomes a list of items: { opt = string.pack option, arg = kind, size = bytes }.
-- Kinds: "int" and "uint" (wrapped integers), "num", "str" (fixed chars), "z" (zero-terminated),
-- "c0" (whole string / length from the previous value), false for items that take no value.
-- Formats are strings, which a weak table never drops: the cache is emptied when it grows large,
-- so formats built on the fly ("c" .. n) cannot fill memory.
local cache, cached, CACHE_LIMIT = {}, 0, 256

local function parse(fmt)
  local items = cache[fmt]
  if items then return items end
  items = {}
  local i, n = 1, #fmt
  local function number()
    local s, e = find(fmt, "^%d+", i + 1)
    if not s then return nil end
    local v = tonumber(sub(fmt, s, e))
    i = e
    return v
  end
  while i <= n do
    local c = sub(fmt, i, i)
    if c == " " then
    elseif c == "<" or c == ">" or c == "=" then
      items[#items + 1] = { opt = c, arg = false }
    elseif c == "!" then
      local a = number()
      items[#items + 1] = { opt = a and ("!" .. a) or "!", arg = false }
    elseif c == "x" then
      items[#items + 1] = { opt = "x", arg = false }
    elseif c == "b" or c == "B" then
      items[#items + 1] = { opt = (c == "b" and "i" or "I") .. "1", arg = c == "b" and "int" or "uint", size = 1 }
    elseif c == "h" or c == "H" then
      items[#items + 1] = { opt = (c == "h" and "i" or "I") .. "2", arg = c == "h" and "int" or "uint", size = 2 }
    elseif c == "l" or c == "L" or c == "T" then
      items[#items + 1] = { opt = (c == "l" and "i" or "I") .. "8", arg = c == "l" and "int" or "uint", size = 8 }
    elseif c == "i" or c == "I" then
      local size = number() or 4
      if size < 1 or size > 8 then error("integral size " .. size .. " out of limits [1,8]", 3) end
      items[#items + 1] = { opt = c .. size, arg = c == "i" and "int" or "uint", size = size }
    elseif c == "f" or c == "d" then
      items[#items + 1] = { opt = c, arg = "num" }
    elseif c == "s" then
      items[#items + 1] = { opt = "z", arg = "z" }
    elseif c == "c" then
      local size = number() or 1
      if size == 0 then items[#items + 1] = { opt = "c0", arg = "c0" }
      else items[#items + 1] = { opt = "c" .. size, arg = "str", size = size } end
    else
      error("invalid format option '" .. c .. "'", 3)
    end
    i = i + 1
  end
  if cached >= CACHE_LIMIT then cache, cached = {}, 0 end
  cache[fmt] = items
  cached = cached + 1
  return items
end

local function integer(v, item, argn)
  local x = tonumber(v)
  if x == nil then error("bad argument #" .. argn .. " to 'pack' (number expected, got " .. type(v) .. ")", 3) end
  if mtype(x) == "float" then
    if x ~= x or x == 1/0 or x == -1/0 then error("bad argument #" .. argn .. " to 'pack' (number out of range)", 3) end
    x = x >= 0 and floor(x) or ceil(x)
    if x >= 0x1p63 then x = x - 0x1p64 end
    x = tointeger(x)
    if x == nil then error("bad argument #" .. argn .. " to 'pack' (number out of range)", 3) end
  end
  local bits = item.size * 8
  if bits < 64 then
    x = x & ((1 << bits) - 1)
    if item.arg == "int" and x >= (1 << (bits - 1)) then x = x - (1 << bits) end
  end
  return x
end

local function pack(fmt, ...)
  local items = parse(fmt)
  local opts, args, argn = {}, {}, 1
  for k = 1, #items do
    local item = items[k]
    local kind = item.arg
    if kind == false then
      opts[#opts + 1] = item.opt
    else
      argn = argn + 1
      local v = select(argn - 1, ...)
      if kind == "int" or kind == "uint" then
        opts[#opts + 1] = item.opt
        args[#args + 1] = integer(v, item, argn)
      elseif kind == "num" then
        local x = tonumber(v)
        if x == nil then error("bad argument #" .. argn .. " to 'pack' (number expected, got " .. type(v) .. ")", 2) end
        opts[#opts + 1] = item.opt
        args[#args + 1] = x
      else
        if type(v) ~= "string" and type(v) ~= "number" then
          error("bad argument #" .. argn .. " to 'pack' (string expected, got " .. type(v) .. ")", 2)
        end
        v = tostring(v)
        if kind == "c0" then
          opts[#opts + 1] = "c" .. #v
        elseif kind == "str" then
          -- A short string is padded with zeros; a long one is cut to the item's size.
          if #v < item.size then v = v .. rep("\0", item.size - #v) else v = sub(v, 1, item.size) end
          opts[#opts + 1] = item.opt
        else
          opts[#opts + 1] = item.opt
        end
        args[#args + 1] = v
      end
    end
  end
  return spack(concat(opts), tunpack(args, 1, #args))
end

local function unpack(fmt, data, init)
  if type(data) ~= "string" then error("bad argument #2 to 'unpack' (string expected, got " .. type(data) .. ")", 2) end
  local items = parse(fmt)
  local pos = init or 1
  local results = {}
  local state = {}
  local segment = {}
  local function flush()
    if #segment == 0 then return end
    local values = tpack(sunpack(concat(state) .. concat(segment), data, pos))
    for k = 1, values.n - 1 do results[#results + 1] = values[k] end
    pos = values[values.n]
    segment = {}
  end
  for k = 1, #items do
    local item = items[k]
    if item.arg == "c0" then
      flush()
      local len = results[#results]
      if mtype(len) == nil then error("format 'c0' needs a previous size", 2) end
      results[#results] = nil
      -- A negative size read from the data is as bad as one past its end.
      local s = sub(data, pos, pos + len - 1)
      if len < 0 or #s < len then error("data string too short", 2) end
      results[#results + 1] = s
      pos = pos + len
    else
      if item.arg == false and item.opt ~= "x" then state[#state + 1] = item.opt end
      segment[#segment + 1] = item.opt
    end
  end
  flush()
  results[#results + 1] = pos
  return tunpack(results, 1, #results)
end

local function size(fmt)
  local items = parse(fmt)
  local opts = {}
  for k = 1, #items do
    local kind = items[k].arg
    if kind == "c0" or kind == "z" then error("options 'c0' - 's' have undefined sizes", 2) end
    opts[#opts + 1] = items[k].opt
  end
  return spacksize(concat(opts))
end

return { pack = pack, unpack = unpack, size = size }
""";
}
