namespace Kelvane.Engine.Messaging;

/// <summary>
/// Marks a component method that inbound messages (from the phone SDK or other threads, see
/// <see cref="InboundMessages"/>) may call by name. Messages sent by the program's own code reach any method of
/// the name; outside senders reach only marked ones, so outside text can never pick an arbitrary method.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class MessageReceiverAttribute : Attribute;
