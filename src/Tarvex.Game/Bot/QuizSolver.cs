/*
 * Evaluates an integer formula by recursive descent: Expression calls Term, Term calls Factor, and
 * Factor calls Expression again inside brackets, so call depth gives precedence. They share one
 * position that only moves forward, so a Parser serves a single pass over its text. Malformed
 * input raises FormatException, which Solve turns into null.
 */
using System.Globalization;

namespace Tarvex.Bot;

/// <summary>Works out a quiz formula ("7 × 8 + 3 = ?"): whole numbers, + − × ÷ and brackets, the usual precedence.</summary>
public static class QuizSolver
{
    /// <summary>The formula's value, or null when it is not plain arithmetic or does not divide evenly.</summary>
    public static int? Solve(string formula)
    {
        var text = formula;
        var eq = text.IndexOf('=');
        // Only the part before the first '=' is evaluated: "7 × 8 + 3 = ?" gives 56 + 3 = 59.
        if (eq >= 0) text = text[..eq];
        var parser = new Parser(text);
        try
        {
            var value = parser.Expression();
            parser.SkipSpaces();
            // Leftover text means the formula was not fully understood: "2 3" stops after 2 and
            // gives null.
            return parser.AtEnd ? value : null;
        }
        catch (FormatException)
        {
            return null;
        }
        catch (DivideByZeroException)
        {
            return null;
        }
    }

    private sealed class Parser(string text)
    {
        private int pos;

        public bool AtEnd => pos >= text.Length;

        public int Expression()
        {
            var value = Term();
            while (true)
            {
                SkipSpaces();
                // Folding into value as it goes groups from the left: 10 - 4 - 3 is 6 - 3 = 3.
                if (Accept('+')) value += Term();
                else if (Accept('-') || Accept('−')) value -= Term();
                else return value;
            }
        }

        private int Term()
        {
            var value = Factor();
            while (true)
            {
                SkipSpaces();
                if (Accept('*') || Accept('×') || Accept('x')) value *= Factor();
                else if (Accept('/') || Accept('÷') || Accept(':'))
                {
                    var d = Factor();
                    // Zero is tested first because % would throw on it. Each quotient must be
                    // whole at its own step, so 7 ÷ 2 × 2 is rejected while 7 × 2 ÷ 2 gives 7.
                    if (d == 0 || value % d != 0) throw new FormatException("not a whole quotient");
                    value /= d;
                }
                else return value;
            }
        }

        private int Factor()
        {
            SkipSpaces();
            if (Accept('('))
            {
                var inner = Expression();
                SkipSpaces();
                if (!Accept(')')) throw new FormatException("unclosed bracket");
                return inner;
            }
            // Recursion lets signs stack: "--5" is 5.
            if (Accept('-') || Accept('−')) return -Factor();
            var start = pos;
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
            // An empty formula or a dangling operator such as "3 +" ends here.
            if (pos == start) throw new FormatException("a number was expected");
            return int.Parse(text.AsSpan(start, pos - start), NumberStyles.None, CultureInfo.InvariantCulture);
        }

        public void SkipSpaces()
        {
            while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
        }

        /// <summary>
        /// Moves on only when it matches, so callers can try alternatives in turn.
        /// </summary>
        private bool Accept(char c)
        {
            if (pos < text.Length && text[pos] == c)
            {
                pos++;
                return true;
            }
            return false;
        }
    }
}
