using TableFlick.Engine;

namespace TableFlick;


