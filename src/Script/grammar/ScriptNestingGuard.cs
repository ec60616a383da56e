using Antlr4.Runtime;

namespace Zorvex.Grammar;

/// <summary>
/// Measures how deeply a script nests before the parser sees it, and refuses the deepest. The generated
/// parser descends one method call per grammar rule, about twenty per bracket level, so deep input would
/// overflow the thread's stack, an error no caller can catch: nesting up to <see cref="CallerStackDepth"/>
/// is parsed on the caller's stack, deeper nesting on a thread with a large stack, and nesting past
/// <see cref="MaxDepth"/> not at all.
/// </summary>
/// <remarks>
/// The nesting measured at a token is the number of brackets ("(", "[", "{") open around it
/// plus the constructs that nest without brackets and are still open there: prefix operators,
/// casts, assignments, lambdas, "?" and "??", "&lt;" while it may open type arguments, and the
/// statements if, while, for, foreach and do written without a block. An expression's count
/// ends at its ";" or "," and a statement's at the ";" or block that ends it. Flat chains (binary
/// operators, comparisons, member accesses, calls on a name) count nothing, whatever their length.
/// The count errs on the high side (a call on a call's result counts as a level), which only matters
/// far beyond anything a hand-written script needs.
/// </remarks>
public static class ScriptNestingGuard
{
    /// <summary>The deepest nesting the parser takes on any caller's stack (1 MB, the smallest main-thread stack).</summary>
    public const int CallerStackDepth = 100;

    /// <summary>The deepest nesting a script may have.</summary>
    public const int MaxDepth = 1000;

    /// <summary>
    /// The most brackets ("(", "[", "&lt;" of type arguments, and casts still applying) a script may have open at
    /// once. The parser's prediction looks ahead through them, so its time grows with the square of their depth.
    /// </summary>
    public const int MaxBrackets = 100;

    /// <summary>
    /// Reads every token of the stream (the stream is filled; its position stays at the start,
    /// so a parser can run on it afterwards) and measures the nesting of the default-channel
    /// tokens.
    /// </summary>
    /// <returns>null when the nesting is within <see cref="MaxDepth"/> and <see cref="MaxBrackets"/>; otherwise
    /// the error "Script nesting deeper than 1000 levels at line N" (or "... than 100 brackets ..."), N being the
    /// line of the first token that goes past the limit.</returns>
    public static string? Check(BufferedTokenStream tokens) => Check(tokens, out _);

    /// <summary>As <see cref="Check(BufferedTokenStream)"/>, also giving the deepest nesting met (up to the first token past the limit).</summary>
    public static string? Check(BufferedTokenStream tokens, out int deepest)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        tokens.Fill();
        var line = FirstLineTooDeep(tokens.GetTokens(), out deepest, out var brackets);
        if (line is null)
        {
            return null;
        }

        return brackets
            ? $"Script nesting deeper than {MaxBrackets} brackets at line {line}"
            : $"Script nesting deeper than {MaxDepth} levels at line {line}";
    }

    // The index of the first default-channel token at or after `from` (the count when none is left).
    private static int NextVisible(IList<IToken> tokens, int from)
    {
        while (from < tokens.Count && (tokens[from].Channel != TokenConstants.DefaultChannel || tokens[from].Type == TokenConstants.EOF))
        {
            from++;
        }

        return from;
    }

    private sealed class Frame
    {
        public int Opener;
        public int Head;
        public bool StatementBlock;
        public int Expressions;
        public int Statements;
        // "<" still open that may begin type arguments; each counts a level until a ">" closes it or a token
        // that no type argument list holds shows it was a comparison.
        public int TypeArguments;
        // casts read so far in the current expression: the parser's prediction looks through them as through brackets
        public int Casts;

        public void Open(int opener, int head, bool statementBlock)
        {
            Opener = opener;
            Head = head;
            StatementBlock = statementBlock;
            Expressions = 0;
            Statements = 0;
            TypeArguments = 0;
            Casts = 0;
        }
    }

    private static int? FirstLineTooDeep(IList<IToken> tokens, out int deepest, out bool tooManyBrackets)
    {
        deepest = 0;
        // Frames are kept for reuse once closed: a script opens thousands of brackets but few at once.
        var frames = new List<Frame>();
        var open = 0;
        var root = new Frame { Opener = TokenConstants.EOF, StatementBlock = true };
        frames.Add(root);
        open++;
        var depth = 0;
        var brackets = 0;
        tooManyBrackets = false;
        var lastClosedHead = TokenConstants.InvalidType;
        var previous = TokenConstants.InvalidType;
        var afterOperand = false;

        for (var i = NextVisible(tokens, 0); i < tokens.Count;)
        {
            var after = NextVisible(tokens, i + 1);
            var type = tokens[i].Type;
            var next = after < tokens.Count ? tokens[after].Type : TokenConstants.EOF;
            var top = frames[open - 1];

            if (top.TypeArguments > 0 && !InTypeArguments(type))
            {
                // comparisons: "<" of a relational chain nests nothing
                depth -= top.TypeArguments;
                brackets -= top.TypeArguments;
                top.Expressions -= top.TypeArguments;
                top.TypeArguments = 0;
            }

            switch (type)
            {
                case CSharpLexer.OPEN_PARENS:
                case CSharpLexer.OPEN_BRACKET:
                case CSharpLexer.OPEN_BRACE:
                    if (open == frames.Count)
                    {
                        frames.Add(new Frame());
                    }

                    frames[open++].Open(type, previous, type == CSharpLexer.OPEN_BRACE && StartsBlock(previous, lastClosedHead));
                    depth++;
                    if (type != CSharpLexer.OPEN_BRACE)
                    {
                        brackets++;
                    }
                    break;

                case CSharpLexer.CLOSE_PARENS:
                case CSharpLexer.CLOSE_BRACKET:
                case CSharpLexer.CLOSE_BRACE:
                    // A closer that does not match stays uncounted: recovery may keep the
                    // parser inside the open construct, so the frame is kept too.
                    if (top == root || top.Opener != OpenerOf(type))
                    {
                        break;
                    }

                    open--;
                    depth -= 1 + top.Expressions + top.Statements;
                    brackets -= (type == CSharpLexer.CLOSE_BRACE ? 0 : 1) + top.TypeArguments + top.Casts;
                    var outer = frames[open - 1];
                    if (type == CSharpLexer.CLOSE_PARENS)
                    {
                        lastClosedHead = top.Head;
                        if (MayStartOperand(next))
                        {
                            // a cast, or a call on a parenthesised value
                            outer.Expressions++;
                            outer.Casts++;
                            depth++;
                            brackets++;
                        }
                    }
                    else if (type == CSharpLexer.CLOSE_BRACE && top.StatementBlock && !ContinuesStatement(next))
                    {
                        depth -= outer.Statements;
                        outer.Statements = 0;
                    }

                    break;

                case CSharpLexer.SEMICOLON:
                    depth -= top.Expressions;
                    brackets -= top.TypeArguments + top.Casts;
                    top.Expressions = 0;
                    top.TypeArguments = 0;
                    top.Casts = 0;
                    if (!ContinuesStatement(next))
                    {
                        depth -= top.Statements;
                        top.Statements = 0;
                    }

                    break;

                case CSharpLexer.COMMA:
                    // Inside "<...>" a comma separates type arguments and ends nothing.
                    if (top.TypeArguments == 0)
                    {
                        depth -= top.Expressions;
                        brackets -= top.Casts;
                        top.Expressions = 0;
                        top.Casts = 0;
                    }

                    break;

                case CSharpLexer.IF:
                case CSharpLexer.WHILE:
                case CSharpLexer.FOR:
                case CSharpLexer.FOREACH:
                case CSharpLexer.DO:
                    top.Statements++;
                    depth++;
                    break;

                case CSharpLexer.LT:
                    top.TypeArguments++;
                    top.Expressions++;
                    depth++;
                    brackets++;
                    break;

                case CSharpLexer.GT:
                    if (top.TypeArguments > 0)
                    {
                        top.TypeArguments--;
                        top.Expressions--;
                        depth--;
                        brackets--;
                    }

                    break;

                case CSharpLexer.OP_GE:
                    // ">>=" is read as ">" then ">=", an assignment; a plain ">=" compares
                    if (previous == CSharpLexer.GT)
                    {
                        top.Expressions++;
                        depth++;
                    }

                    break;

                case CSharpLexer.OP_INC:
                case CSharpLexer.OP_DEC:
                    // a prefix increment nests its operand; a postfix one ends an operand
                    if (!afterOperand)
                    {
                        top.Expressions++;
                        depth++;
                    }

                    break;

                default:
                    if (IsNestingOperator(type) || (IsPrefixCapable(type) && !afterOperand))
                    {
                        top.Expressions++;
                        depth++;
                    }

                    break;
            }

            if (depth > deepest)
            {
                deepest = depth;
            }

            if (depth > MaxDepth)
            {
                return tokens[i].Line;
            }

            if (brackets > MaxBrackets)
            {
                tooManyBrackets = true;
                return tokens[i].Line;
            }

            // a postfix increment keeps the operand before it ended
            afterOperand = EndsOperand(type) || (afterOperand && type is CSharpLexer.OP_INC or CSharpLexer.OP_DEC);
            previous = type;
            i = after;
        }

        return null;
    }

    private static int OpenerOf(int closer) => closer switch
    {
        CSharpLexer.CLOSE_PARENS => CSharpLexer.OPEN_PARENS,
        CSharpLexer.CLOSE_BRACKET => CSharpLexer.OPEN_BRACKET,
        _ => CSharpLexer.OPEN_BRACE,
    };

    // A "{" that opens a block of statements rather than an initialiser or a lambda body.
    private static bool StartsBlock(int previous, int lastClosedHead) => previous switch
    {
        TokenConstants.InvalidType or CSharpLexer.SEMICOLON or CSharpLexer.OPEN_BRACE
            or CSharpLexer.CLOSE_BRACE or CSharpLexer.COLON or CSharpLexer.ELSE or CSharpLexer.DO => true,
        CSharpLexer.CLOSE_PARENS => lastClosedHead is CSharpLexer.IF or CSharpLexer.WHILE
            or CSharpLexer.FOR or CSharpLexer.FOREACH or CSharpLexer.SWITCH,
        _ => false,
    };

    // After ";" or "}" an "else" or a do loop's "while" keeps the statements before it open.
    private static bool ContinuesStatement(int next) => next is CSharpLexer.ELSE or CSharpLexer.WHILE;

    private static bool IsNestingOperator(int type) => type is CSharpLexer.ASSIGNMENT
        or CSharpLexer.OP_ADD_ASSIGNMENT or CSharpLexer.OP_SUB_ASSIGNMENT or CSharpLexer.OP_MULT_ASSIGNMENT
        or CSharpLexer.OP_DIV_ASSIGNMENT or CSharpLexer.OP_MOD_ASSIGNMENT or CSharpLexer.OP_AND_ASSIGNMENT
        or CSharpLexer.OP_OR_ASSIGNMENT or CSharpLexer.OP_XOR_ASSIGNMENT or CSharpLexer.OP_LEFT_SHIFT_ASSIGNMENT
        or CSharpLexer.OP_COALESCING or CSharpLexer.INTERR;

    private static bool IsPrefixCapable(int type) => type is CSharpLexer.PLUS or CSharpLexer.MINUS
        or CSharpLexer.BANG or CSharpLexer.TILDE or CSharpLexer.AMP or CSharpLexer.STAR;

    // Tokens a type argument list may hold after its "<" (its own "<" and ">" included).
    private static bool InTypeArguments(int type) => type is CSharpLexer.IDENTIFIER or CSharpLexer.DOT
        or CSharpLexer.COMMA or CSharpLexer.LT or CSharpLexer.GT or CSharpLexer.OPEN_BRACKET
        or CSharpLexer.CLOSE_BRACKET or CSharpLexer.INTERR || IsPredefinedType(type);

    // Tokens after which an operator is binary.
    private static bool EndsOperand(int type) => type is CSharpLexer.IDENTIFIER or CSharpLexer.LITERAL_ACCESS
        or CSharpLexer.INTEGER_LITERAL or CSharpLexer.HEX_INTEGER_LITERAL or CSharpLexer.REAL_LITERAL
        or CSharpLexer.HUGENUMBER_LITERAL or CSharpLexer.CHARACTER_LITERAL or CSharpLexer.REGULAR_STRING
        or CSharpLexer.VERBATIUM_STRING or CSharpLexer.TRUE or CSharpLexer.FALSE or CSharpLexer.NULL
        or CSharpLexer.CLOSE_PARENS or CSharpLexer.CLOSE_BRACKET or CSharpLexer.CLOSE_BRACE
        or CSharpLexer.ARGLIST or CSharpLexer.BY or CSharpLexer.SELECT or CSharpLexer.VAR
        or CSharpLexer.WHEN or CSharpLexer.WHERE;

    // Tokens that may begin the operand of a cast ("-" and "+" read as binary there).
    private static bool MayStartOperand(int type) => type is CSharpLexer.IDENTIFIER or CSharpLexer.LITERAL_ACCESS
        or CSharpLexer.INTEGER_LITERAL or CSharpLexer.HEX_INTEGER_LITERAL or CSharpLexer.REAL_LITERAL
        or CSharpLexer.CHARACTER_LITERAL or CSharpLexer.REGULAR_STRING or CSharpLexer.VERBATIUM_STRING
        or CSharpLexer.TRUE or CSharpLexer.FALSE or CSharpLexer.NULL or CSharpLexer.OPEN_PARENS
        or CSharpLexer.BANG or CSharpLexer.TILDE or CSharpLexer.NEW or CSharpLexer.TYPEOF
        or CSharpLexer.ARGLIST or CSharpLexer.BY or CSharpLexer.SELECT or CSharpLexer.VAR
        or CSharpLexer.WHEN or CSharpLexer.WHERE || IsPredefinedType(type);

    private static bool IsPredefinedType(int type) => type is CSharpLexer.BOOL or CSharpLexer.BYTE or CSharpLexer.CHAR
        or CSharpLexer.DECIMAL or CSharpLexer.DOUBLE or CSharpLexer.FLOAT or CSharpLexer.INT or CSharpLexer.LONG
        or CSharpLexer.OBJECT or CSharpLexer.SBYTE or CSharpLexer.SHORT or CSharpLexer.STRING
        or CSharpLexer.UINT or CSharpLexer.ULONG or CSharpLexer.USHORT;
}
