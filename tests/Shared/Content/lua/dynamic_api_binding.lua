-- Host types beyond the registered ones, by full name, through reflection:
--   local Foo = dynamic_import("QxFrame.Foo")   -- the class table, or nil when scripts may not reach the type
-- A class is registered once; the scripts' qxlua_dynamic_register (QxLuaInit) makes it work.

local R = ReflectionRegister
local imported = {}

function dynamic_import(fullname)
  local cls = imported[fullname]
  if cls ~= nil then return cls end
  local t = R.qxlua_gettype(fullname)
  if t == nil then return nil end
  cls = R.qxlua_register(t)
  imported[fullname] = cls
  return cls
end
