namespace Kelvane.Host.Tests.LuaHost;

/// <summary>Scripts of the bridge tests: a class whose instances note every event they receive.</summary>
internal static class LuaScripts
{
    /// <summary>"UI/Panel": a class table with "New"; every event method notes its name and arguments.</summary>
    public const string Panel = """
        local Panel = {}
        Panel.__index = Panel
        local count = 0
        function Panel.New()
          count = count + 1
          return setmetatable({ id = count }, Panel)
        end
        local function try(f)
          local ok, r = pcall(f)
          if ok then return r end
        end
        -- Host objects show as their name, a contact as the other side's object, pointer data as its pointer.
        local function describe(v)
          if type(v) ~= 'userdata' then return tostring(v) end
          return try(function() return v.Name end) or try(function() return v.SceneObject.Name end)
            or try(function() return 'pointer' .. v.PointerId end) or tostring(v)
        end
        function Panel:Awake(obj, assets)
          note('Awake', obj.Name, assets and assets.values.Count > 0 and assets.values[0] or 'none')
        end
        local events = { 'OnEnable', 'Start', 'OnDisable', 'OnApplicationFocus', 'OnApplicationPause', 'OnDestroy',
          'OnCSCall', 'Ping', 'OnAnimatorIK', 'OnAnimatorMove', 'OnCollisionEnter2D', 'OnCollisionExit2D',
          'OnCollisionStay2D', 'OnTriggerEnter2D', 'OnTriggerStay2D', 'OnTriggerExit2D', 'OnJointBreak2D',
          'OnCollisionEnter', 'OnCollisionExit', 'OnCollisionStay', 'OnTriggerEnter', 'OnTriggerStay', 'OnTriggerExit',
          'OnJointBreak', 'OnBecameVisible', 'OnBecameInvisible', 'OnPreCull', 'OnPreRender', 'OnPostRender',
          'OnWillRenderObject', 'OnRenderObject', 'OnRenderImage', 'OnPointerUp', 'OnPointerDown', 'OnPointerEnter',
          'OnPointerExit', 'OnPointerClick', 'OnBeginDrag', 'OnDrag', 'OnEndDrag' }
        for _, name in ipairs(events) do
          Panel[name] = function(self, ...)
            assert(getmetatable(self) == Panel, 'the instance comes first')
            local parts = { name }
            for i = 1, select('#', ...) do parts[#parts + 1] = describe((select(i, ...))) end
            note(table.unpack(parts))
          end
        end
        return Panel
        """;
}
