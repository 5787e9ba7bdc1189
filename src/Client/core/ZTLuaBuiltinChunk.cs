namespace Zantor.Client.Core;

/// <summary>
/// Run once per VM: caches of UI child lookups and of pure text, hooked into the UI object class
/// so every script call of FindChild and SetPureText goes through them.
/// </summary>
public static class ZTLuaBuiltinChunk
{
    public const string Source = """
UIObjectCacheCount = 0
UIObjectCacheDic = setmetatable({}, { __mode = "kv" })

function FindCacheChild(self, name)
  local cache = UIObjectCacheDic[self]
  if cache == nil then
    cache = {}
    UIObjectCacheDic[self] = cache
    UIObjectCacheCount = UIObjectCacheCount + 1
  end
  local child = cache[name]
  if child == 0 then return nil end
  if child == nil then
    child = self:FindChildEX(name)
    if child == nil then cache[name] = 0 else cache[name] = child end
  end
  return child
end

-- Held now: "Binding" is a plain global name that a game's scripts may well take for their own.
local isNull = Binding.IsNull

function ClearUIDic(tb)
  for k in pairs(tb) do
    if isNull(k) then tb[k] = nil end
  end
end

function SetPureTextCache(self, text)
  if self._CacheText == text then return end
  self._CacheText = text
  self:SetPureTextNoCache(text)
end

do
  local class = debug.getregistry()["Zantor.UI.ZTUIObject"]
  if class == nil and Zantor and Zantor.UI then class = Zantor.UI.ZTUIObject end
  if type(class) == "table" then
    class.FindChild = FindCacheChild
    class.SetPureText = SetPureTextCache
  end
end
""";
}
