namespace Engine.Lua;

/// <summary>The Lua half of the binding, run once in every new state.</summary>
internal static class LuaBootstrap
{
    /// <summary>
    /// Called with the error slots (E[1]: pending host error text or false, E[2]: last traceback, E[3]: whether member
    /// lookups have cached anything, E[4]: the failures of scripts' finalisers waiting to be logged), the collector of
    /// host userdata, the table to fill with the binding's helpers, and the host function that marks a failure in E[4].
    /// </summary>
    public const string Source = """
        local E, gc, B, finaliserfailed = ...
        local error, rawget, rawset, type, tostring, setmetatable = error, rawget, rawset, type, tostring, setmetatable
        local traceback, gmatch = debug.traceback, string.gmatch
        local G = _G
        -- Taken before a restricted state hides them from scripts: the binding keeps working without them.
        local loadstring = loadstring
        local hasffi, ffi = pcall(require, "ffi")

        -- Host functions never raise (LuaJIT unwinds the native stack, which must not cross host frames); they leave
        -- their error text in E[1] and this wrapper raises it once the C function has returned.
        local function check(...)
          local m = E[1]
          if m then
            E[1] = false
            error(m, 0)
          end
          return ...
        end
        function B.wrap(f)
          return function(...) return check(f(...)) end
        end

        function B.traceback(e)
          if type(e) ~= "string" then e = tostring(e) end
          E[2] = traceback("", 2)
          return e
        end

        function B.cotraceback(co, msg)
          return traceback(co, "", 0)
        end

        local NAME, GET, SET, BASE, GETI, SETI = ".name", ".get", ".set", ".base", ".geti", ".seti"
        local INHERITED = { "__tostring", "__eq", "__call", "__lt", "__le", "__add", "__sub", "__mul", "__div",
          "__mod", "__unm", "__len", "__concat" }

        -- Members are looked up in the class's own tables first, then in what earlier lookups found up the chain of
        -- base classes: no loop on the common path, so traces through member accesses compile. The caches are
        -- emptied whenever the host registers members (B.flush).
        local CACHES = {}

        -- The metatables of host objects (the fast-call stubs' test of their first argument).
        local HOST = {}

        -- Fast calls of leaf members through the FFI (LuaFfiMembers): the shared pieces, then one factory per shape.
        local FAST
        function B.fastsetup(fn, args, status, take)
          if not hasffi then error("the FFI is not available", 0) end
          FAST = { ffi.cast("double (*)(void *, int32_t)", fn), ffi.cast("double *", args), ffi.cast("int32_t *", status),
                   function() error(take(), 0) end, HOST }
        end

        function B.fastfactory(source)
          local f = assert(loadstring(source, "=fastcall"))
          return f(FAST[1], FAST[2], FAST[3], FAST[4], FAST[5])
        end

        local function lookup(mt, k)
          local m = mt
          repeat
            local v = rawget(m, k)
            if v ~= nil then return 1, v end
            local g = rawget(m, GET)[k]
            if g ~= nil then return 2, g end
            m = rawget(m, BASE)
          until m == nil
        end

        local function setterof(mt, k)
          local m = mt
          repeat
            local s = rawget(m, SET)[k]
            if s ~= nil then return s end
            m = rawget(m, BASE)
          until m == nil
        end

        local function cache()
          local c = {}
          CACHES[#CACHES + 1] = c
          return c
        end

        function B.flush()
          for i = 1, #CACHES do
            local c = CACHES[i]
            for k in next, c do c[k] = nil end
          end
          E[3] = false
        end

        local function index(mt)
          local name, gets, values, getters = mt[NAME], mt[GET], cache(), cache()
          return function(self, k)
            local v = rawget(mt, k)
            if v ~= nil then return v end
            local g = gets[k]
            if g ~= nil then return g(self) end
            v = values[k]
            if v ~= nil then return v end
            g = getters[k]
            if g ~= nil then return g(self) end
            local kind, found = lookup(mt, k)
            if kind ~= nil then
              if type(k) == "string" then
                E[3] = true
                if kind == 1 then values[k] = found else getters[k] = found end
              end
              if kind == 1 then return found end
              return found(self)
            end
            if type(k) == "number" then
              local m = mt
              repeat
                local gi = rawget(m, GETI)
                if gi ~= nil then return gi(self, k) end
                m = rawget(m, BASE)
              until m == nil
            end
            if type(self) == "table" then return nil end
            error("field or property '" .. tostring(k) .. "' does not exist in " .. name, 2)
          end
        end

        local function newindex(mt)
          local name, sets, setters = mt[NAME], mt[SET], cache()
          return function(self, k, v)
            local s = sets[k]
            if s ~= nil then return s(self, v) end
            s = setters[k]
            if s ~= nil then return s(self, v) end
            s = setterof(mt, k)
            if s ~= nil then
              if type(k) == "string" then
                E[3] = true
                setters[k] = s
              end
              return s(self, v)
            end
            local m
            if type(k) == "number" then
              m = mt
              repeat
                local si = rawget(m, SETI)
                if si ~= nil then return si(self, k, v) end
                m = rawget(m, BASE)
              until m == nil
            end
            if type(self) == "table" then
              rawset(self, k, v)
              return
            end
            m = mt
            repeat
              if rawget(m, GET)[k] ~= nil then
                error("property '" .. tostring(k) .. "' of " .. name .. " is read-only", 2)
              end
              m = rawget(m, BASE)
            until m == nil
            error("field or property '" .. tostring(k) .. "' does not exist in " .. name, 2)
          end
        end

        -- A class: its table (placed in the parent module) and the metatable of its instances, which is also the
        -- class table's own metatable, so static and instance members are found the same way.
        function B.newclass(parent, name, fullname, basemt, collect)
          local cls = rawget(parent, name)
          if type(cls) ~= "table" then
            cls = {}
            rawset(parent, name, cls)
          end
          local mt = { [NAME] = fullname, [GET] = {}, [SET] = {}, [BASE] = basemt }
          mt.__index = index(mt)
          mt.__newindex = newindex(mt)
          if collect then
            mt.__gc = gc
            HOST[mt] = true
          end
          if basemt then
            for i = 1, #INHERITED do
              local k = INHERITED[i]
              if mt[k] == nil then mt[k] = rawget(basemt, k) end
            end
          end
          setmetatable(cls, mt)
          return cls, mt
        end

        function B.module(parent, name)
          local t = rawget(parent, name)
          if t == nil then
            t = {}
            rawset(parent, name, t)
          elseif type(t) ~= "table" then
            error("cannot make module '" .. name .. "': the name holds a " .. type(t), 0)
          end
          return t
        end

        function B.get(t, k) return t[k] end
        function B.set(t, k, v) t[k] = v end

        function B.getpath(path)
          local v = G
          for seg in gmatch(path, "[^%.]+") do
            local tv = type(v)
            if tv ~= "table" and tv ~= "userdata" then return nil end
            v = v[seg]
          end
          return v
        end

        function B.setpath(path, value)
          local t, last = G, nil
          for seg in gmatch(path, "[^%.]+") do
            if last ~= nil then
              local n = t[last]
              if n == nil then
                n = {}
                t[last] = n
              end
              t = n
            end
            last = seg
          end
          t[last] = value
        end

        -- A script's finaliser may run at any allocation, in compiled code or a coroutine, where an error would
        -- unwind through frames that cannot take it. The scripts' newproxy keeps the proxy's real metatable behind a
        -- view: a __gc written through it runs inside a protected call, and its error, with the traceback, waits in
        -- E[4] for the host to log it after the call.
        do
          local newproxy, getmetatable, xpcall = newproxy, getmetatable, xpcall
          local function failed(m)
            return traceback(tostring(m), 2)
          end
          local function guard(f)
            return function(u)
              local ok, e = xpcall(function() return f(u) end, failed)
              if not ok then
                local q = E[4]
                local n = #q
                if n < 64 then q[n + 1] = e end
                finaliserfailed()
              end
            end
          end
          local originals = setmetatable({}, { __mode = "k" })
          G.newproxy = function(arg)
            if arg ~= true then return newproxy(arg) end
            local p = newproxy(true)
            local mt = getmetatable(p)
            mt.__metatable = setmetatable({}, {
              __index = function(_, k)
                if k == "__gc" then return originals[mt] end
                return mt[k]
              end,
              __newindex = function(_, k, v)
                if k == "__gc" then
                  originals[mt] = v
                  mt.__gc = v ~= nil and guard(v) or nil
                elseif k ~= "__metatable" then
                  mt[k] = v
                end
              end,
              __metatable = false,
            })
            return p
          end
        end

        B.require = require
        B.collect = collectgarbage
        """;

    /// <summary>
    /// Takes from scripts what the state's <see cref="LuaLibraries"/> leave out; called with a table of the kept
    /// groups. Runs once, right after <see cref="Source"/>.
    /// </summary>
    public const string Restrict = """
        local keep = ...
        local G, package, rawset = _G, package, rawset
        local loaded, preload = package.loaded, package.preload
        local function drop(name)
          G[name] = nil
          loaded[name] = nil
          preload[name] = nil
        end
        for _, name in ipairs({ "table", "string", "math", "bit", "jit" }) do
          if not keep[name] then drop(name) end
        end
        if not keep.jit then
          for name in pairs(preload) do
            if type(name) == "string" and name:sub(1, 4) == "jit." then preload[name] = nil end
          end
        end
        if not keep.ffi then
          drop("ffi")
          -- Its buffers hand out raw pointers (reserve, ref) and take them back (set, putcdata).
          drop("string.buffer")
        end
        if not keep.debug then
          -- The JIT's introspection (traces, bytecode, the profiler, whose callback errors cannot be caught) goes;
          -- turning the compiler off and on stays.
          local jit = G.jit
          if jit then
            local small = { on = jit.on, off = jit.off, flush = jit.flush, status = jit.status, version = jit.version,
                            version_num = jit.version_num, os = jit.os, arch = jit.arch }
            G.jit, loaded.jit = small, small
          end
          for name in pairs(preload) do
            if type(name) == "string" and name:sub(1, 4) == "jit." then preload[name] = nil end
          end
          for name in pairs(loaded) do
            if type(name) == "string" and name:sub(1, 4) == "jit." then loaded[name] = nil end
          end
        end
        if not keep.io then
          drop("io")
          G.loadfile, G.dofile = nil, nil
        end
        local os = G.os
        if not keep.osprocess then
          for _, name in ipairs({ "execute", "exit", "remove", "rename", "tmpname", "getenv", "setlocale" }) do os[name] = nil end
        end
        if not keep.os then
          for _, name in ipairs({ "clock", "date", "time", "difftime" }) do os[name] = nil end
        end
        if not keep.os and not keep.osprocess then drop("os") end
        if not keep.debug then
          local d = G.debug
          local small = { traceback = d.traceback, getinfo = d.getinfo }
          G.debug, loaded.debug = small, small
        end
        if not keep.native then
          package.loadlib = nil
          package.cpath = ""
          local loaders = package.loaders
          -- preload, the binding's loader, the Lua path searcher; the C searchers follow them.
          for i = #loaders, 4, -1 do loaders[i] = nil end
        end
        if not keep.binary then
          local sm = getmetatable("")
          if sm and type(sm.__index) == "table" then sm.__index.dump = nil end
          if G.string then G.string.dump = nil end
          local load = G.load
          local function text(chunk, name, mode, env) return load(chunk, name, "t", env) end
          G.load, G.loadstring = text, text
          if G.loadfile then
            local loadfile = G.loadfile
            G.loadfile = function(name, mode, env) return loadfile(name, "t", env) end
            G.dofile = function(name)
              local f = assert(loadfile(name, "t"))
              return f()
            end
          end
        end
        if not keep.package then
          G.require, G.module = nil, nil
          drop("package")
        end
        """;
}
