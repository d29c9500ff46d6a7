using System.Numerics;
using Kelvane.Engine.UI;
using Kelvane.Lua;

// The runtime's math types that scripts use for positions, rotations and scales.
[assembly: LuaBindType(typeof(Vector2))]
[assembly: LuaBindType(typeof(Vector3))]
[assembly: LuaBindType(typeof(Vector4))]
[assembly: LuaBindType(typeof(Quaternion))]

// The value events of the UI controls (Slider.OnValueChanged, ScrollRect.OnValueChanged), so scripts add listeners.
[assembly: LuaBindType(typeof(UIEvent<float>))]
[assembly: LuaBindType(typeof(UIEvent<Vector2>))]
