-- The engine value types as Lua tables with metatables: plain fields are the fastest thing
-- for Lua to read and write, and the host converts them field by field.
local sqrt, acos, abs, setmetatable, rawget, type, tostring, format = math.sqrt, math.acos, math.abs, setmetatable, rawget, type, tostring, string.format

local function class(name)
  local c = {}
  local mt = { __index = c, __name = name }
  c.__meta = mt
  return c, mt
end

-- Vector2
local V2, M2 = class("Vector2")
function V2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, M2) end
M2.__add = function(a, b) return V2.New(a.x + b.x, a.y + b.y) end
M2.__sub = function(a, b) return V2.New(a.x - b.x, a.y - b.y) end
M2.__mul = function(a, b)
  if type(a) == "number" then return V2.New(a * b.x, a * b.y) end
  if type(b) == "number" then return V2.New(a.x * b, a.y * b) end
  return V2.New(a.x * b.x, a.y * b.y)
end
M2.__div = function(a, d) return V2.New(a.x / d, a.y / d) end
M2.__unm = function(a) return V2.New(-a.x, -a.y) end
M2.__eq = function(a, b) return a.x == b.x and a.y == b.y end
M2.__tostring = function(a) return format("(%.2f, %.2f)", a.x, a.y) end
function V2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function V2:Normalize() local m = self:Magnitude() if m > 1e-5 then return V2.New(self.x / m, self.y / m) end return V2.New(0, 0) end
function V2.Dot(a, b) return a.x * b.x + a.y * b.y end
function V2.Distance(a, b) return (a - b):Magnitude() end
function V2.Lerp(a, b, t) if t < 0 then t = 0 elseif t > 1 then t = 1 end return V2.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function V2:Clone() return V2.New(self.x, self.y) end
function V2:Set(x, y) self.x = x or 0 self.y = y or 0 return self end

-- Vector3
local V3, M3 = class("Vector3")
function V3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, M3) end
M3.__add = function(a, b) return V3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
M3.__sub = function(a, b) return V3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
M3.__mul = function(a, b)
  if type(a) == "number" then return V3.New(a * b.x, a * b.y, a * b.z) end
  if type(b) == "number" then return V3.New(a.x * b, a.y * b, a.z * b) end
  return V3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end
M3.__div = function(a, d) return V3.New(a.x / d, a.y / d, a.z / d) end
M3.__unm = function(a) return V3.New(-a.x, -a.y, -a.z) end
M3.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
M3.__tostring = function(a) return format("(%.2f, %.2f, %.2f)", a.x, a.y, a.z) end
function V3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function V3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function V3:Normalize() local m = self:Magnitude() if m > 1e-5 then return self / m end return V3.New(0, 0, 0) end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return V3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3.Distance(a, b) return (a - b):Magnitude() end
function V3.Lerp(a, b, t) if t < 0 then t = 0 elseif t > 1 then t = 1 end return V3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t) end
function V3.Angle(a, b)
  local d = a:Magnitude() * b:Magnitude()
  if d < 1e-10 then return 0 end
  local c = V3.Dot(a, b) / d
  if c > 1 then c = 1 elseif c < -1 then c = -1 end
  return acos(c) * 57.29578
end
function V3:Clone() return V3.New(self.x, self.y, self.z) end
function V3:Set(x, y, z) self.x = x or 0 self.y = y or 0 self.z = z or 0 return self end

-- Vector4
local V4, M4 = class("Vector4")
function V4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, M4) end
M4.__add = function(a, b) return V4.New(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
M4.__sub = function(a, b) return V4.New(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
M4.__mul = function(a, b)
  if type(a) == "number" then a, b = b, a end
  return V4.New(a.x * b, a.y * b, a.z * b, a.w * b)
end
M4.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
M4.__tostring = function(a) return format("(%.2f, %.2f, %.2f, %.2f)", a.x, a.y, a.z, a.w) end
function V4:Clone() return V4.New(self.x, self.y, self.z, self.w) end

-- Quaternion
local Q, MQ = class("Quaternion")
function Q.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, MQ) end
MQ.__mul = function(a, b)
  if getmetatable(b) == M3 then
    -- rotate a vector
    local x, y, z, w = a.x, a.y, a.z, a.w
    local ix = w * b.x + y * b.z - z * b.y
    local iy = w * b.y + z * b.x - x * b.z
    local iz = w * b.z + x * b.y - y * b.x
    local iw = -x * b.x - y * b.y - z * b.z
    return V3.New(ix * w + iw * -x + iy * -z - iz * -y, iy * w + iw * -y + iz * -x - ix * -z, iz * w + iw * -z + ix * -y - iy * -x)
  end
  return Q.New(a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
               a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
               a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
               a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end
MQ.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
MQ.__tostring = function(a) return format("(%.3f, %.3f, %.3f, %.3f)", a.x, a.y, a.z, a.w) end
function Q.Identity() return Q.New(0, 0, 0, 1) end
function Q:Clone() return Q.New(self.x, self.y, self.z, self.w) end

-- Color
local C, MC = class("Color")
function C.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, MC) end
MC.__add = function(x, y) return C.New(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
MC.__mul = function(x, y)
  if type(x) == "number" then x, y = y, x end
  if type(y) == "number" then return C.New(x.r * y, x.g * y, x.b * y, x.a * y) end
  return C.New(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
MC.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
MC.__tostring = function(c) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end
function C.Lerp(x, y, t) if t < 0 then t = 0 elseif t > 1 then t = 1 end return C.New(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t) end
function C:Clone() return C.New(self.r, self.g, self.b, self.a) end

-- Rect
local R, MR = class("Rect")
function R.New(x, y, w, h) return setmetatable({ x = x or 0, y = y or 0, width = w or 0, height = h or 0 }, MR) end
MR.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.width == b.width and a.height == b.height end
MR.__tostring = function(r) return format("(x:%.2f, y:%.2f, width:%.2f, height:%.2f)", r.x, r.y, r.width, r.height) end
function R:Contains(p) return p.x >= self.x and p.x < self.x + self.width and p.y >= self.y and p.y < self.y + self.height end

-- Bounds
local B, MB = class("Bounds")
function B.New(center, size)
  center = center or V3.New()
  size = size or V3.New()
  return setmetatable({ center = center:Clone(), extents = size * 0.5 }, MB)
end
MB.__eq = function(a, b) return a.center == b.center and a.extents == b.extents end
MB.__tostring = function(b) return "Center: " .. tostring(b.center) .. ", Extents: " .. tostring(b.extents) end
function B:GetSize() return self.extents * 2 end
function B:GetMin() return self.center - self.extents end
function B:GetMax() return self.center + self.extents end
function B:Contains(p)
  local lo, hi = self:GetMin(), self:GetMax()
  return p.x >= lo.x and p.x <= hi.x and p.y >= lo.y and p.y <= hi.y and p.z >= lo.z and p.z <= hi.z
end

Vector2, Vector3, Vector4, Quaternion, Color, Rect, Bounds = V2, V3, V4, Q, C, R, B
return { M2, M3, M4, MQ, MC, MR, MB }
