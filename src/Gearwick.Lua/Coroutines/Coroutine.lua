-- Coroutines whose waits are engine tasks: a wait asks the host to start a task on the driving
-- component, then yields; the task resumes the coroutine when its wait is over.
local ERR, startWait = ...
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local error, setmetatable, unpack, select = error, setmetatable, unpack, select
local traceback, type, tostring = debug.traceback, type, tostring

-- A failed resume re-raises with the coroutine's own frames, not those of the code that resumed it.
local function raise(co, e)
  if type(e) ~= "string" then e = tostring(e) end
  error(traceback(co, e), 0)
end

local stopped = setmetatable({}, { __mode = "k" })

local function wait(kind, arg)
  local co = running()
  if co == nil then error("coroutine waits must run inside a coroutine", 3) end
  local ok, e = startWait(co, kind, arg)
  if ok == ERR then error(e, 3) end
  return yield()
end

function coroutine.start(f, ...)
  local co = create(f)
  local ok, e = resume(co, ...)
  if not ok then raise(co, e) end
  return co
end

function coroutine.wait(seconds) return wait(1, seconds) end
function coroutine.waitRealtime(seconds) return wait(2, seconds) end
function coroutine.step(frames) return wait(3, frames or 1) end
function coroutine.waitEndOfFrame() return wait(4, 0) end
function coroutine.waitOperation(op) return wait(5, op) end
coroutine.www = coroutine.waitOperation
function coroutine.waitTask(task) return wait(6, task) end

function coroutine.stop(co)
  if co ~= nil then stopped[co] = true end
end

-- Called by the host when a wait is over.
return function(co)
  if stopped[co] or status(co) ~= "suspended" then return end
  local ok, e = resume(co)
  if not ok then raise(co, e) end
end
