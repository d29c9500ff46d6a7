global using Kelvane.Lua.Tests.Bindings.Samples;
