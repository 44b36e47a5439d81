-- qxclass: single-inheritance classes for the client's scripts.
--
--   local Animal = qxclass.class("Animal")
--   function Animal:initialize(name) self.name = name end
--   local Dog = Animal:subclass("Dog")            -- or qxclass.class("Dog", Animal)
--   local d = Dog:new("Rex")                      -- also Dog("Rex")
--   d:isInstanceOf(Animal) --> true
--
-- A class is its instances' metatable: methods, metamethods and class fields live in it; a subclass looks up what it
-- lacks in its superclass, and inherits the superclass's metamethods when it is made.

local qxclass = {}

local METAMETHODS = { "__tostring", "__eq", "__lt", "__le", "__add", "__sub", "__mul", "__div", "__mod", "__unm",
  "__concat", "__len", "__call" }

local function new(cls, ...)
  local o = setmetatable({}, cls)
  local init = cls.initialize
  if init then init(o, ...) end
  return o
end

function qxclass.class(name, super)
  assert(type(name) == "string", "a class needs a name")
  local cls = { name = name, super = super }
  cls.__index = cls
  cls.new = new
  if super then
    for _, k in ipairs(METAMETHODS) do
      if rawget(cls, k) == nil and rawget(super, k) ~= nil then cls[k] = super[k] end
    end
  else
    cls.__tostring = function(o) return "instance of " .. getmetatable(o).name end
  end
  setmetatable(cls, {
    __index = super,
    __call = new,
    __tostring = function() return "class " .. name end,
  })
  return cls
end

-- Methods every class has.
local Object = qxclass.class("Object")
qxclass.Object = Object

function Object.subclass(cls, name) return qxclass.class(name, cls) end

function Object.isSubclassOf(cls, other)
  local c = rawget(cls, "super")
  while c do
    if c == other then return true end
    c = rawget(c, "super")
  end
  return false
end

function Object:isInstanceOf(cls)
  local c = getmetatable(self)
  while c do
    if c == cls then return true end
    c = rawget(c, "super")
  end
  return false
end

-- Classes made through qxclass.class without a superclass still get Object's methods.
local plain = qxclass.class
function qxclass.class(name, super) return plain(name, super or Object) end

return qxclass
