/*
 * Turns reflection over a type into two delegates, one that makes an instance and one that fills
 * it, so that later copies of that type skip the field search. For caches a plan per type; on a
 * miss Build walks the authored fields, asks KindOf how each declared type is carried, and emits
 * an assignment or nothing. Kinds that need more than a plain read call back into the
 * TemplateCopier. Create comes first, and the copier maps source to copy before CopyFields runs,
 * so that references back to the source find the copy.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pathmarch.Engine;

/// <summary>
/// The compiled copy plan of one type: a factory that runs its constructor and one delegate that carries
/// every authored field from a source instance to a new one by the rule of <see cref="TemplateCopier"/>.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly Dictionary<Type, CopyPlan> s_plans = new();
    private static readonly Dictionary<Type, FieldKind> s_kinds = new();

    private readonly Func<object> _create;
    private readonly Action<object, object, TemplateCopier> _copyFields;

    private CopyPlan(Func<object> create, Action<object, object, TemplateCopier> copyFields)
    {
        _create = create;
        _copyFields = copyFields;
    }

    public static CopyPlan For(Type type)
    {
        if (!s_plans.TryGetValue(type, out var plan))
        {
            plan = Build(type);
            s_plans[type] = plan;
        }

        return plan;
    }

    public static FieldKind KindOf(Type? type)
    {
        // CopyDynamic asks with value?.GetType(), so a null value arrives as a null type, which
        // the dictionary would refuse as a key.
        if (type is null)
        {
            return FieldKind.Skip;
        }

        if (!s_kinds.TryGetValue(type, out var kind))
        {
            kind = Classify(type);
            s_kinds[type] = kind;
        }

        return kind;
    }

    public object Create() => _create();

    public void CopyFields(object source, object copy, TemplateCopier copier) => _copyFields(source, copy, copier);

    /// <summary>
    /// The first match wins, so order matters: a SettingsAsset marked [Serializable] must be met as
    /// Shared before the record test would have it deep-copied.
    /// </summary>
    private static FieldKind Classify(Type type)
    {
        // A struct is assigned whole, so references inside it still point at the source's objects
        // and are not remapped.
        if (type.IsValueType || type == typeof(string))
        {
            return FieldKind.Value;
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return FieldKind.Skip;
        }

        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            return FieldKind.Remap;
        }

        if (typeof(SettingsAsset).IsAssignableFrom(type))
        {
            return FieldKind.Shared;
        }

        // CopyArray takes TElement[], so int[] is copied while int[,] is left as the constructor
        // made it.
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? FieldKind.Array : FieldKind.Skip;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldKind.List;
        }

        if (IsRecord(type))
        {
            return FieldKind.Record;
        }

        // The declared type says too little here, so the choice waits for the value: in an
        // IList<int> field a List<int> is not carried and the constructor's value stays, while a
        // record in an interface field is deep-copied.
        return type == typeof(object) || type.IsInterface || (type.IsAbstract && !IsFrameworkType(type))
            ? FieldKind.Dynamic
            : FieldKind.Skip;
    }

    /// <summary>A plain record: a class of the game (not of the framework) marked <c>[Serializable]</c>.</summary>
    private static bool IsRecord(Type type)
        => type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsFrameworkType(type);

    /// <summary>
    /// The engine's own assembly counts too, so a [Serializable] class there or in a library is not
    /// deep-copied as a record.
    /// </summary>
    private static bool IsFrameworkType(Type type)
    {
        var assembly = type.Assembly;
        if (assembly == typeof(object).Assembly || assembly == typeof(TemplateCopier).Assembly)
        {
            return true;
        }

        var name = assembly.GetName().Name ?? "";
        return name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    private static CopyPlan Build(Type type)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var copy = Expression.Parameter(typeof(object), "copy");
        var copier = Expression.Parameter(typeof(TemplateCopier), "copier");
        var typedSource = Expression.Variable(type, "from");
        var typedCopy = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedCopy, Expression.Convert(copy, type)),
        };

        // Only KindOf is asked while building, never For, so a record with a field of its own type
        // does not recurse; its plan is looked up when CopyRecord meets a value.
        foreach (var field in AuthoredFields(type))
        {
            var assignment = CopyField(field, typedSource, typedCopy, copier);
            if (assignment is not null)
            {
                body.Add(assignment);
            }
        }

        body.Add(Expression.Empty());
        var lambda = Expression.Lambda<Action<object, object, TemplateCopier>>(
            Expression.Block(new[] { typedSource, typedCopy }, body), source, copy, copier);
        return new CopyPlan(Factory(type), lambda.Compile());
    }

    private static Expression? CopyField(FieldInfo field, Expression from, Expression to, ParameterExpression copier)
    {
        var fieldType = field.FieldType;
        var read = Expression.Field(from, field);
        var write = Expression.Field(to, field);
        switch (KindOf(fieldType))
        {
            case FieldKind.Value:
            case FieldKind.Shared:
                return Expression.Assign(write, read);
            case FieldKind.Remap:
                return Expression.Assign(write, Expression.Convert(Call(copier, nameof(TemplateCopier.Remap), read), fieldType));
            case FieldKind.Record:
                return Expression.Assign(write, Expression.Convert(Call(copier, nameof(TemplateCopier.CopyRecord), read), fieldType));
            case FieldKind.Dynamic:
                // Also passes the copy's current field value, which CopyDynamic returns when the
                // source's value has a kind it does not carry.
                return Expression.Assign(write, Expression.Convert(
                    Expression.Call(copier, typeof(TemplateCopier).GetMethod(nameof(TemplateCopier.CopyDynamic), BindingFlags.Instance | BindingFlags.NonPublic)!,
                        Expression.Convert(read, typeof(object)), Expression.Convert(write, typeof(object))),
                    fieldType));
            case FieldKind.List:
                return Expression.Assign(write, Expression.Call(copier, Generic(nameof(TemplateCopier.CopyList), fieldType.GetGenericArguments()[0]), read));
            case FieldKind.Array:
                return Expression.Assign(write, Expression.Call(copier, Generic(nameof(TemplateCopier.CopyArray), fieldType.GetElementType()!), read));
            default:
                return null;
        }
    }

    /// <summary>
    /// The lookup asks for non-public methods only, so the TemplateCopier methods named here must
    /// stay internal; a public one would be found as null and fail when the plan is built.
    /// </summary>
    private static MethodCallExpression Call(ParameterExpression copier, string method, Expression value)
        => Expression.Call(copier, typeof(TemplateCopier).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!, Expression.Convert(value, typeof(object)));

    private static MethodInfo Generic(string method, Type element)
        => typeof(TemplateCopier).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.MakeGenericMethod(element);

    /// <summary>Authored fields of the type and its bases, down to (not including) <see cref="Component"/> and <see cref="object"/>.</summary>
    private static IEnumerable<FieldInfo> AuthoredFields(Type type)
    {
        // The walk up the bases is needed because a base's private fields are not returned for a
        // derived type. Behaviour derives from Component, so its [Authored] _enabled is copied,
        // while its unmarked _routines is not.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                if (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute), inherit: false))
                {
                    yield return field;
                }
            }
        }
    }

    private static Func<object> Factory(Type type)
    {
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor)
        {
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
        }

        // With no parameterless constructor, no field initialiser runs either, so skipped fields
        // stay null or zero.
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }
}
