namespace ChainFall.Engine.Container;

/// <summary>
/// Marks an injection method. The container calls the instance methods named <c>Init</c> that carry
/// this mark, with their parameters resolved; a marked method of another name, or an <c>Init</c> with
/// parameters left unmarked, stops the container with the class's name instead of injecting nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class InjectAttribute : Attribute
{
}
