-- The framework's Lua libraries: the class library, the loaders of Lua classes the host asks for, and the lookups of
-- classes the host registers by reflection.

qxclass = require "qxclass"

local R = ReflectionRegister
local KIND_FIELD, KIND_METHOD, KIND_PROPERTY, KIND_NESTED = 4, 8, 16, 128

-- A Lua class by module name: the class table the module returns, or nil and what went wrong.
function load_middleclass_class(name)
  local ok, cls = pcall(require, name)
  if not ok then
    print("load_middleclass_class " .. tostring(name) .. ": " .. tostring(cls))
    return nil, tostring(cls)
  end
  if type(cls) ~= "table" then
    return nil, "the script " .. tostring(name) .. " returned " .. (cls == true and "nothing" or type(cls))
      .. " instead of its class: does it end with 'return " .. tostring(name) .. "'?"
  end
  return cls
end

-- A Lua behaviour class: true, the class table and its description ({ behaviour_events, bindind_obj_events, bindings }),
-- or false, an error code and a message.
function load_behaviour_class(name)
  local ok, cls = pcall(require, name)
  if not ok then return false, 1, tostring(cls) end
  if type(cls) ~= "table" then return false, 2, "the module " .. tostring(name) .. " returned no class table" end
  local desc = cls.description or {}
  desc.behaviour_events = desc.behaviour_events or {}
  desc.bindings = desc.bindings or {}
  return true, cls, desc
end

-- A host class registered by reflection: members are looked up by name on first use and kept.
function qxlua_dynamic_register(mt, t)
  local binding = mt.__index
  local found = {}
  local function member(k)
    local m = found[k]
    if m == nil then
      local kind, info = R.qxlua_getmemberInfo(t, k)
      if kind == nil then
        m = false
      elseif kind == KIND_METHOD then
        m = { kind, function(...) return R.qxlua_callmethods(info, ...) end }
      else
        m = { kind, info }
      end
      found[k] = m
    end
    return m
  end
  mt.__index = function(self, k)
    if k == "New" then
      return function(...) return R.qxlua_callctor(t, ...) end
    end
    local m = type(k) == "string" and member(k)
    if m then
      local kind, info = m[1], m[2]
      if kind == KIND_FIELD then return R.qxlua_call_field_getter(info, self) end
      if kind == KIND_PROPERTY then return R.qxlua_call_property_getter(info, self) end
      return info
    end
    return binding(self, k)
  end
  mt.__newindex = function(self, k, v)
    local m = type(k) == "string" and member(k)
    if m and m[1] == KIND_FIELD then return R.qxlua_call_field_setter(m[2], self, v) end
    if m and m[1] == KIND_PROPERTY then return R.qxlua_call_property_setter(m[2], self, v) end
    if type(self) == "table" then return rawset(self, k, v) end
    error("field or property '" .. tostring(k) .. "' does not exist in " .. tostring(t), 2)
  end
end

-- An enumeration registered by reflection: members by name on the class table.
function qxlua_dynamic_enum_register(mt, t)
  local binding = mt.__index
  mt.__index = function(self, k)
    if type(self) == "table" and type(k) == "string" then
      local ok, v = pcall(R.qxlua_getenum, t, k)
      if ok then
        rawset(self, k, v)
        return v
      end
    end
    return binding(self, k)
  end
end
