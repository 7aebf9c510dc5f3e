using System.Linq.Expressions;

namespace GameEngine;

/// <summary>
/// Plans the copy of a type's saved members in their order: consecutive members whose values are copied as
/// they are (<see cref="SerializedMember.CopiesDirectly"/>) become one compiled call that reads each from the
/// source and writes it to the target through the member's own accessors, casting the two owners once.
/// </summary>
internal static class CopyPlan
{
    public static CopyStep[] For(Type owner, SerializedMember[] members)
    {
        var steps = new List<CopyStep>();
        var run = new List<SerializedMember>();
        foreach (var member in members)
        {
            if (member.CopiesDirectly)
            {
                run.Add(member);
                continue;
            }
            Flush(owner, run, steps);
            steps.Add(new CopyStep(null, member));
        }
        Flush(owner, run, steps);
        return steps.ToArray();
    }

    private static void Flush(Type owner, List<SerializedMember> run, List<CopyStep> steps)
    {
        if (run.Count == 0)
            return;
        steps.Add(new CopyStep(Compile(owner, run), null));
        run.Clear();
    }

    private static Action<object, object> Compile(Type owner, List<SerializedMember> run)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var from = Expression.Variable(owner, "from");
        var to = Expression.Variable(owner, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, owner)),
            Expression.Assign(to, Expression.Convert(target, owner)),
        };
        foreach (var member in run)
            body.Add(Expression.Assign(Expression.MakeMemberAccess(to, member.Info), Expression.MakeMemberAccess(from, member.Info)));
        var block = Expression.Block(typeof(void), [from, to], body);
        return Expression.Lambda<Action<object, object>>(block, source, target).Compile();
    }
}
