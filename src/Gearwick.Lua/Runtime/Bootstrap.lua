-- Helpers of the binding runtime, run once per state. Receives the error marker that managed
-- functions return in place of raising, and returns a table of helper functions.
local ERR = ...
local error, type, tostring, rawset, loadstring, concat = error, type, tostring, rawset, loadstring, table.concat
local traceback, find = debug.traceback, string.find

local H = {}

-- Message handler of every protected call made from managed code.
-- A message that already carries a traceback (a coroutine's, re-raised) keeps it.
function H.traceback(msg)
  if type(msg) ~= "string" then
    if msg == nil then msg = "nil" else msg = tostring(msg) end
  elseif find(msg, "\nstack traceback:", 1, true) then
    return msg
  end
  return traceback(msg, 2)
end

local function names(n, prefix)
  local t = {}
  for i = 1, n do t[i] = prefix .. i end
  return concat(t, ", ")
end

-- Wrappers that raise the error a managed function reported, one compiled shape per arity.
local shapes = {}
local function shape(nargs, nres)
  local key = nargs .. ":" .. nres
  local make = shapes[key]
  if make then return make end
  local src
  if nargs < 0 then
    -- chk is tail-called: level 2 is that tail call, level 3 the wrapper's caller.
    src = "local raw, ERR, error = ... " ..
      "local function chk(r, ...) if r == ERR then error((...), 3) end return r, ... end " ..
      "return function(...) return chk(raw(...)) end"
  else
    local a = names(nargs, "a")
    local r = names(nres < 2 and 2 or nres, "r")
    src = "local raw, ERR, error = ... return function(" .. a .. ") local " .. r .. " = raw(" .. a .. ")" ..
      " if r1 == ERR then error(r2, 2) end"
    if nres > 0 then src = src .. " return " .. names(nres, "r") end
    src = src .. " end"
  end
  make = loadstring(src, "=[binding]")
  shapes[key] = make
  return make
end

function H.wrap(raw, nargs, nres)
  return shape(nargs, nres)(raw, ERR, error)
end

-- Member access of host objects: methods are plain fields, properties and fields go through
-- their getter and setter functions, anything else through the indexer when the type has one.
-- Members are built on their first lookup: `pending` holds the names not built yet, and
-- `build(name)` fills the methods, getters and setters tables for that name.
local function fill(pending, build, key)
  pending[key] = nil
  local r, e = build(key)
  if r == ERR then error(e, 3) end
  return r
end

function H.index(methods, getters, indexer, pending, build)
  return function(obj, key)
    local m = methods[key]
    if m ~= nil then return m end
    local g = getters[key]
    if g == nil and pending[key] ~= nil then
      fill(pending, build, key)
      m = methods[key]
      if m ~= nil then return m end
      g = getters[key]
    end
    if g ~= nil then
      local v, e = g(obj)
      if v == ERR then error(e, 2) end
      return v
    end
    if indexer ~= nil then
      local v, e = indexer(obj, key)
      if v == ERR then error(e, 2) end
      return v
    end
    return nil
  end
end

function H.newindex(setters, indexer, typename, pending, build)
  return function(obj, key, value)
    local s = setters[key]
    if s == nil and pending[key] ~= nil then
      fill(pending, build, key)
      s = setters[key]
    end
    if s ~= nil then
      local r, e = s(obj, value)
      if r == ERR then error(e, 2) end
      return
    end
    if indexer ~= nil then
      local r, e = indexer(obj, key, value)
      if r == ERR then error(e, 2) end
      return
    end
    error("member '" .. tostring(key) .. "' of " .. typename .. " cannot be set", 2)
  end
end

-- Class tables: static methods become raw fields of the class table when first looked up, static
-- properties and fields go through getters and setters, other keys stay free.
function H.classmeta(getters, setters, hasCtor, pending, build)
  local mt = {}
  mt.__index = function(t, key)
    local g = getters[key]
    if g == nil and pending[key] ~= nil then
      fill(pending, build, key)
      local m = rawget(t, key)
      if m ~= nil then return m end
      g = getters[key]
    end
    if g ~= nil then
      local v, e = g()
      if v == ERR then error(e, 2) end
      return v
    end
    return nil
  end
  mt.__newindex = function(t, key, value)
    local s = setters[key]
    if s == nil and pending[key] ~= nil then
      fill(pending, build, key)
      s = setters[key]
    end
    if s ~= nil then
      local r, e = s(value)
      if r == ERR then error(e, 2) end
      return
    end
    rawset(t, key, value)
  end
  if hasCtor then
    local ctor
    mt.__call = function(t, ...)
      if ctor == nil then ctor = fill(pending, build, "New") end
      return ctor(...)
    end
  end
  return mt
end

-- A searcher, dofile and loadfile over the current file loader.
function H.loaders(search, load)
  local function searcher(name)
    local f, e = search(name)
    if f == ERR then error(e, 2) end
    return f
  end
  local function loadfile(name)
    local f, e = load(name)
    if f == ERR then return nil, e end
    return f
  end
  local function dofile(name)
    local f, e = load(name)
    if f == ERR then error(e, 2) end
    return f()
  end
  return searcher, loadfile, dofile
end

return H
