-- Finding the parts of a page or menu by their path below an object ("Top/Bar/Mark1").
local SceneFind = {}

--- The scene object at `path` below `obj`, or nil.
function SceneFind.Child(obj, path)
    local found = obj.Transform:Find(path)
    return found and found.SceneObject
end

--- The component of `componentType` on the object at `path` below `obj`, or nil.
function SceneFind.ComponentAt(obj, path, componentType)
    local found = SceneFind.Child(obj, path)
    return found and found:GetComponent(typeof(componentType))
end

return SceneFind
