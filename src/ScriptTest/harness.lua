-- Loaded into the game's Lua state by the script test runner. A test is a function run as a coroutine; it
-- waits with wait.frames / wait.seconds / wait.until_true and drives the screen through ui.
local harness = { tests = {}, wait = nil, co = nil, result = nil }
__scripttest = harness

---@param name string
---@param fn fun()
function test(name, fn)
  harness.tests[#harness.tests + 1] = { name = name, fn = fn }
end

wait = {}

---@param n? integer
function wait.frames(n) coroutine.yield({ frames = n or 1 }) end

-- Seconds of stepped game time.
---@param s number
function wait.seconds(s) coroutine.yield({ seconds = s }) end

-- Waits until fn() is true; fails the test after `seconds` (10 by default) with `what` in the message.
---@param fn fun(): boolean
---@param seconds? number
---@param what? string
function wait.until_true(fn, seconds, what)
  coroutine.yield({ condition = fn, seconds = seconds or 10, what = what or "a condition" })
end

ui = {}

-- The active node at a path from a root, or at a path below any node ("middlePanel/hello/title"), or by name alone.
---@param path string
---@return Node?
function ui.find(path) return ScriptTestDriver.Find(path) end

---@param path string
---@return string
function ui.text(path) return ScriptTestDriver.TextOf(path) end

-- Waits until the node exists and is active.
---@param path string
---@param seconds? number
---@return Node
function ui.waitFor(path, seconds)
  wait.until_true(function() return ScriptTestDriver.Find(path) ~= nil end, seconds, "node " .. path)
  return ScriptTestDriver.Find(path)
end

---@param path string
function ui.tap(path)
  ScriptTestDriver.Press(path)
  wait.frames(1)
  ScriptTestDriver.Release()
  wait.frames(1)
end

-- Presses on the node, moves by (dx, dy) screen pixels over `frames` frames and lets go.
---@param path string
---@param dx number
---@param dy number
---@param frames? integer
function ui.drag(path, dx, dy, frames)
  frames = frames or 10
  ScriptTestDriver.Press(path)
  wait.frames(1)
  for i = 1, frames do
    ScriptTestDriver.MoveBy(dx / frames, dy / frames)
    wait.frames(1)
  end
  ScriptTestDriver.Release()
  wait.frames(1)
end

-- Focuses the input field at the path and types the text into it.
---@param path string
---@param text string
function ui.type(path, text)
  ui.tap(path)
  ScriptTestDriver.Type(text)
  wait.frames(1)
end

---@param what? string
function expect_equal(expected, actual, what)
  if expected ~= actual then
    error(string.format("%s: expected %s, found %s", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

---@param part string
---@param what? string
function expect_contains(text, part, what)
  text = tostring(text)
  if not string.find(text, part, 1, true) then
    error(string.format("%s: expected text containing '%s', found '%s'", what or "text", part, text), 2)
  end
end

function harness.count() return #harness.tests end

function harness.name(i) return harness.tests[i].name end

function harness.start(i)
  harness.co = coroutine.create(harness.tests[i].fn)
  harness.wait, harness.result = nil, nil
end

local function over(w, dt)
  if w == nil then return true end
  if w.frames then
    w.frames = w.frames - 1
    return w.frames <= 0
  end
  if w.condition then
    local ok, value = pcall(w.condition)
    if not ok then error(value, 0) end
    if value then return true end
    w.seconds = w.seconds - dt
    if w.seconds < 0 then error("timed out waiting for " .. w.what, 0) end
    return false
  end
  w.seconds = w.seconds - dt
  return w.seconds <= 0
end

-- One frame of the running test: "running", "passed" or the failure's message.
function harness.step(dt)
  if harness.result then return harness.result end
  local ok, done = pcall(over, harness.wait, dt)
  if not ok then
    harness.result = done
    return done
  end
  if not done then return "running" end
  local resumed, value = coroutine.resume(harness.co)
  if not resumed then
    harness.result = debug.traceback(harness.co, tostring(value))
  elseif coroutine.status(harness.co) == "dead" then
    harness.result = "passed"
  else
    harness.wait = value
    return "running"
  end
  return harness.result
end
