-- The base of the client's Lua behaviours: a class with the description the host reads.
--
--   local Foo = LuaBehaviour.class("Foo")
--   Foo.description.bindings = { { "label", host.typeof(Engine.UI.Text), name = "Label" } }
--   function Foo:Start() ... end
--   LuaBehaviour.handles(Foo, "Start", "Update")      -- after the methods are defined
--
-- The instance gets proxy, binder, gameObject, transform and one field per binding (by its name) before Awake.

local F = LuaFramework.LuaClassFunc
local LuaBehaviour = {}

function LuaBehaviour.class(name, super)
  local cls = qxclass.class(name, super)
  local desc = { behaviour_events = {}, bindind_obj_events = {}, bindings = {} }
  cls.description = desc
  desc.behaviour_events[F.initLuaBehaviour] = function(self, isAsset, proxy, binder, go, transform, count, ...)
    self.isAsset = isAsset
    self.proxy = proxy
    if isAsset then return end
    self.binder = binder
    self.gameObject = go
    self.transform = transform
    local items = { ... }
    for i = 1, count do
      local b = desc.bindings[i]
      if b then self[b[1]] = items[i] end
    end
  end
  return cls
end

-- Declares the events the class handles, by their LuaClassFunc names; each goes to the method of that name.
function LuaBehaviour.handles(cls, ...)
  local events = cls.description.behaviour_events
  for _, name in ipairs({ ... }) do
    local f = rawget(cls, name)
    assert(type(f) == "function", "LuaBehaviour.handles: " .. cls.name .. " has no method " .. name)
    events[F[name]] = f
  end
end

return LuaBehaviour
