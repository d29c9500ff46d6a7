namespace Kelvane.Engine.EventSystems;

/// <summary>Marks a component that receives UI events; the event system finds it on the hit object or its parents.</summary>
public interface IEventSystemHandler;
